/*
 * Turns the program's arguments into a CommandLine record, or into null and a message. Parse walks
 * the list in name and value pairs and stops at the first mistake; options not given stay null.
 */
namespace OrvDesktop;

/// <summary>The program's options: --scene NAME, --data DIR, --frames N, --screenshot PATH.</summary>
public sealed record CommandLine(string? Scene, string? DataPath, int? Frames, string? ScreenshotPath)
{
    public const string Usage =
        "usage: OrvDesktop [--scene NAME] [--data DIR] [--frames N] [--screenshot PATH]\n" +
        "  --scene NAME       scene to start with (\"demo\" for the backend demo)\n" +
        "  --data DIR         data folder for saves, settings and the log (also ORV_DATA_DIR)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as a PNG (after --frames N, 5 by default), then quit";

    /// <summary>Parses the arguments; on a mistake returns null and the message to show.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? scene = null, data = null, shot = null;
        int? frames = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Help also comes back as null with a message, so null alone does not mean a mistake.
            if (arg is "-h" or "--help")
            {
                error = Usage;
                return null;
            }
            // Checking names first leaves --frames as the only option that can reach the default
            // case below.
            if (arg is not ("--scene" or "--data" or "--frames" or "--screenshot"))
            {
                error = $"Unknown option '{arg}'.\n{Usage}";
                return null;
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{arg} needs a value.\n{Usage}";
                return null;
            }
            // Steps past the value, so the loop resumes at the next name. A repeated option keeps
            // its last value.
            string value = args[++i];
            switch (arg)
            {
                case "--scene": scene = value; break;
                case "--data": data = value; break;
                case "--screenshot": shot = value; break;
                default:
                    // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused,
                    // as are numbers too large for an int.
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'.";
                        return null;
                    }
                    frames = n;
                    break;
            }
        }
        // An explicit --frames 20 stays 20; without a screenshot, frames may stay null.
        if (shot is not null) frames ??= 5;
        return new CommandLine(scene, data, frames, shot);
    }
}
