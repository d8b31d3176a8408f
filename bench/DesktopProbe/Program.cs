using DesktopProbe;

// compare [--runs N] [--with-audio]: the game probe and the bare window alternately, then the table.
// game --data DIR:   one run of the game probe (what compare starts).
if (args is ["game", "--data", var data]) return GameProbe.Run(data);
int runs = 10;
var rest = args is ["compare", .. var tail] ? tail : args;
bool withAudio = rest.Contains("--with-audio");
rest = rest.Where(a => a != "--with-audio").ToArray();
if (rest is ["--runs", var n])
{
    if (!int.TryParse(n, out runs) || runs < 1)
    {
        Console.Error.WriteLine("--runs needs a whole number of at least 1.");
        return 2;
    }
}
else if (rest.Length > 0)
{
    Console.Error.WriteLine("usage: DesktopProbe [compare] [--runs N] [--with-audio]   (under X: DISPLAY must name a display, e.g. Xvfb :81 -screen 0 1280x1400x24)");
    return 2;
}
return Compare.Run(runs, withAudio);
