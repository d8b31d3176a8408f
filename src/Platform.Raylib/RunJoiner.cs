using System.Drawing;

namespace Platform.Raylib;

/// <summary>
/// Groups a stretch of draw commands (one clip, in draw order) into runs of one texture: a command joins the latest run
/// of its texture when it overlaps nothing drawn after that run, so drawing it earlier changes no pixel. A run is passed
/// when its box misses the command's, or else when each of its commands' boxes does (texts scattered over cards).
/// </summary>
internal sealed class RunJoiner
{
    /// <summary>How many runs back a command may look for one of its texture.</summary>
    public const int LookBack = 32;
    /// <summary>A run with more commands than this counts as its whole box (bounds the work per command).</summary>
    public const int MembersChecked = 64;

    private readonly List<int> _owners = [];
    private (uint Texture, bool Premultiplied, RectangleF Box, int Members)[] _runs = new (uint, bool, RectangleF, int)[64];
    private int[] _next = new int[64], _last = new int[64];
    private RectangleF[] _boxes = new RectangleF[64];

    /// <summary>The first command of each run, in draw order.</summary>
    public IReadOnlyList<int> Owners => _owners;

    /// <summary>The command drawn after <paramref name="command"/> in its run, or -1.</summary>
    public int Next(int command) => _next[command];

    public void Clear() => _owners.Clear();

    /// <summary>Adds command <paramref name="command"/> (numbers only grow); returns the first command of the run it joined, or itself.</summary>
    public int Add(int command, uint texture, bool premultiplied, RectangleF box)
    {
        if (_next.Length <= command)
        {
            int size = Math.Max(command + 1, _next.Length * 2);
            Array.Resize(ref _next, size);
            Array.Resize(ref _last, size);
            Array.Resize(ref _runs, size);
            Array.Resize(ref _boxes, size);
        }
        _next[command] = -1;
        _boxes[command] = box;
        for (int k = _owners.Count - 1, looked = 0; k >= 0 && looked < LookBack; k--, looked++)
        {
            int owner = _owners[k];
            ref var run = ref _runs[owner];
            if (run.Texture == texture && run.Premultiplied == premultiplied)
            {
                _next[_last[owner]] = command;
                _last[owner] = command;
                run.Box = RectangleF.Union(run.Box, box);
                run.Members++;
                return owner;
            }
            if (Touch(run.Box, box) && (run.Members > MembersChecked || TouchesMember(owner, box))) break;
        }
        _owners.Add(command);
        _runs[command] = (texture, premultiplied, box, 1);
        _last[command] = command;
        return command;
    }

    private bool TouchesMember(int owner, RectangleF box)
    {
        for (int c = owner; c >= 0; c = _next[c])
            if (Touch(_boxes[c], box)) return true;
        return false;
    }

    // Boxes less than a pixel apart may share an edge pixel, so only clearly apart boxes let a command pass.
    private static bool Touch(RectangleF a, RectangleF b) =>
        a.Left - 1 < b.Right && b.Left - 1 < a.Right && a.Top - 1 < b.Bottom && b.Top - 1 < a.Bottom;
}
