using System.Diagnostics;

namespace Platform.Raylib.Text;

/// <summary>Where fonts come from.</summary>
public sealed record FontSettings
{
    /// <summary>
    /// Font file(s) to use first, separated by the path separator (':' or ';'); a "#N" suffix picks face N of
    /// a collection. When null, the <see cref="FontDiscovery.EnvironmentVariable"/> variable is read.
    /// </summary>
    public string? FontPath { get; init; }

    /// <summary>Read <see cref="FontDiscovery.EnvironmentVariable"/> when <see cref="FontPath"/> is null.</summary>
    public bool UseEnvironment { get; init; } = true;

    /// <summary>The program's own font file (a standalone .ttf/.otf): the face used when none is configured.</summary>
    public string? DefaultFont { get; init; }

    /// <summary>Look for installed Chinese fonts (fontconfig, then the usual Windows/macOS/Linux paths).</summary>
    public bool UseSystemFonts { get; init; } = true;

    /// <summary>Installed fonts added after the first one as fallbacks.</summary>
    public int MaxFallbacks { get; init; } = 2;

    /// <summary>Where fontconfig's answer is remembered, checked against each listed file's size and time; null: asked every time.</summary>
    public string? FontListFile { get; init; }

    /// <summary>Where faces copied out of collections are kept; null: the per-user cache folder.</summary>
    public string? CacheFolder { get; init; }
}

/// <summary>No usable font was found.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>A face of a font file; <see cref="FaceIndex"/> matters for collections.</summary>
public readonly record struct FontFile(string Path, int FaceIndex, string Family = "", string Style = "");

/// <summary>
/// Finds font files: the configured path or <c>ORV_FONT</c>, and installed fonts
/// that cover Chinese — fontconfig's <c>fc-list :lang=zh</c> (not <c>fc-match</c>, which falls back to a Latin
/// font), or where there is none the usual Linux, Windows and macOS font paths. Within a collection the
/// Simplified Chinese, regular, sans-serif face is preferred.
/// </summary>
public static class FontDiscovery
{
    public const string EnvironmentVariable = "ORV_FONT";

    public const string InstallHint =
        "Install a Chinese font, e.g. on Debian/Ubuntu `sudo apt-get install fonts-wqy-microhei` (or `fonts-noto-cjk`), " +
        "on Fedora `sudo dnf install google-noto-sans-cjk-fonts`, or set ORV_FONT to a .ttf/.otf/.ttc file with Chinese glyphs.";

    private static readonly string[] LinuxPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private static readonly string[] WindowsFonts = ["msyh.ttc", "msyh.ttf", "Deng.ttf", "simhei.ttf", "simsun.ttc", "simkai.ttf"];

    private static readonly string[] MacPaths =
    [
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/Supplemental/Songti.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>
    /// The configured fonts (<see cref="FontSettings.FontPath"/> or <c>ORV_FONT</c>) in order. An entry naming
    /// no file is left out and passed to <paramref name="problem"/>.
    /// </summary>
    public static List<FontFile> Configured(FontSettings settings, Action<string> problem)
    {
        var fonts = new List<FontFile>();
        string? configured = settings.FontPath ?? (settings.UseEnvironment ? Environment.GetEnvironmentVariable(EnvironmentVariable) : null);
        if (string.IsNullOrWhiteSpace(configured)) return fonts;
        string source = ConfiguredBy(settings);
        foreach (var entry in configured.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Configured(entry) is { } font) fonts.Add(font);
            else problem($"The font '{entry}' named by {source} does not exist.");
        }
        return fonts;
    }

    /// <summary>What names the configured fonts, for messages.</summary>
    public static string ConfiguredBy(FontSettings settings) => settings.FontPath != null ? "the font setting" : EnvironmentVariable;

    /// <summary>Installed Chinese fonts, best first, leaving out the files of <paramref name="already"/>; empty when there are none.</summary>
    public static List<FontFile> Installed(FontSettings settings, IReadOnlyList<FontFile> already)
    {
        if (!settings.UseSystemFonts) return [];
        var installed = Fontconfig(settings.FontListFile, Fontconfig);
        if (installed.Count == 0) installed = KnownPaths();
        return PickChain(installed, already, settings.MaxFallbacks);
    }

    /// <summary>Parses <c>fc-list --format "%{file}\t%{index}\t%{family[0]}\t%{style[0]}\n"</c> output, outline fonts only.</summary>
    public static List<FontFile> ParseFontconfigList(string output)
    {
        var fonts = new List<FontFile>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.TrimEnd('\r').Split('\t');
            if (parts.Length < 2 || !int.TryParse(parts[1], out int index) || index < 0) continue;
            string ext = Path.GetExtension(parts[0]).ToLowerInvariant();
            if (ext is not (".ttf" or ".ttc" or ".otf" or ".otc")) continue;
            fonts.Add(new FontFile(parts[0], index, parts.Length > 2 ? parts[2] : "", parts.Length > 3 ? parts[3] : ""));
        }
        return fonts;
    }

    /// <summary>
    /// Orders installed faces best first and keeps the best one plus up to <paramref name="maxFallbacks"/>
    /// from other files of other families (another weight or region of the same family adds no glyphs).
    /// </summary>
    public static List<FontFile> PickChain(IReadOnlyList<FontFile> installed, IReadOnlyList<FontFile> already, int maxFallbacks)
    {
        var picked = new List<FontFile>();
        var files = new HashSet<string>(already.Select(f => f.Path));
        var families = new HashSet<string>();
        var ordered = installed
            .Select((f, order) => (f, order))
            .OrderByDescending(x => Score(x.f.Family, x.f.Style))
            .ThenBy(x => x.order)
            .Select(x => x.f);
        foreach (var font in ordered)
        {
            if (picked.Count >= 1 + maxFallbacks) break;
            if (!files.Add(font.Path) || !families.Add(FamilyKey(font.Family))) continue;
            picked.Add(font);
        }
        return picked;
    }

    /// <summary>Preference for a face: Simplified Chinese forms, regular weight, sans-serif, not monospaced.</summary>
    public static int Score(string family, string style)
    {
        var words = Words(family);
        int score = 0;
        if (words.Overlaps(["sc", "cn", "gb", "hans", "simplified", "prc"])) score += 40;
        if (words.Overlaps(["tc", "hk", "tw", "jp", "kr", "hant"])) score -= 20;
        if (words.Overlaps(["sans", "hei", "yahei", "pingfang", "heiti", "gothic"])) score += 10;
        if (words.Contains("mono")) score -= 20;
        var styles = Words(style);
        if (style.Length == 0 || styles.Overlaps(["regular", "book", "normal", "medium", "roman"])) score += 20;
        else if (styles.Overlaps(["bold", "black", "heavy", "extrabold", "semibold"])) score -= 10;
        return score;
    }

    private static string FamilyKey(string family)
    {
        string[] noise = ["sans", "serif", "mono", "sc", "tc", "hk", "jp", "kr", "cn", "gb", "tw", "hans", "hant", "ui"];
        return string.Join(' ', family.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => !noise.Contains(w)));
    }

    private static HashSet<string> Words(string text) =>
        new(text.ToLowerInvariant().Split([' ', '-', '_', ','], StringSplitOptions.RemoveEmptyEntries));

    private static FontFile? Configured(string entry)
    {
        string path = entry;
        int face = -1;
        int hash = entry.LastIndexOf('#');
        if (!File.Exists(entry) && hash > 0 && int.TryParse(entry.AsSpan(hash + 1), out int n) && n >= 0)
        {
            path = entry[..hash];
            face = n;
        }
        if (!File.Exists(path)) return null;
        return face >= 0 ? new FontFile(path, face) : BestFace(path) ?? new FontFile(path, 0);
    }

    private const string FontListHeader = "orv font list 1";

    /// <summary>
    /// fontconfig's answer: the one remembered in <paramref name="listFile"/> while every file it names keeps its size
    /// and time, else <paramref name="ask"/>'s, which is then remembered (an empty answer is not).
    /// </summary>
    public static List<FontFile> Fontconfig(string? listFile, Func<List<FontFile>> ask)
    {
        if (listFile is not null && ReadFontList(listFile) is { } remembered) return remembered;
        var fonts = ask();
        if (listFile is not null && fonts.Count > 0) WriteFontList(listFile, fonts);
        return fonts;
    }

    private static List<FontFile>? ReadFontList(string listFile)
    {
        try
        {
            if (!File.Exists(listFile)) return null;
            var lines = File.ReadAllLines(listFile);
            if (lines.Length < 2 || lines[0] != FontListHeader) return null;
            var fonts = new List<FontFile>();
            foreach (var line in lines.Skip(1))
            {
                var p = line.Split('\t');
                if (p.Length != 6 || !int.TryParse(p[1], out int index) || !long.TryParse(p[4], out long length) || !long.TryParse(p[5], out long ticks))
                    return null;
                var info = new FileInfo(p[0]);
                if (!info.Exists || info.Length != length || info.LastWriteTimeUtc.Ticks != ticks) return null; // fonts changed: ask again
                fonts.Add(new FontFile(p[0], index, p[2], p[3]));
            }
            return fonts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteFontList(string listFile, List<FontFile> fonts)
    {
        var lines = new List<string> { FontListHeader };
        foreach (var f in fonts)
        {
            var info = new FileInfo(f.Path);
            if (!info.Exists || $"{f.Path}{f.Family}{f.Style}".AsSpan().IndexOfAny('\t', '\n', '\r') >= 0) return; // not storable: ask next time
            lines.Add(string.Join('\t', f.Path, f.FaceIndex, f.Family, f.Style, info.Length, info.LastWriteTimeUtc.Ticks));
        }
        string temp = listFile + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(listFile))!);
            File.WriteAllLines(temp, lines);
            File.Move(temp, listFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    private static List<FontFile> Fontconfig()
    {
        if (OperatingSystem.IsWindows()) return [];
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format");
            start.ArgumentList.Add("%{file}\t%{index}\t%{family[0]}\t%{style[0]}\n");
            start.ArgumentList.Add(":lang=zh");
            using var process = Process.Start(start);
            if (process == null) return [];
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return [];
            }
            return process.ExitCode == 0 ? ParseFontconfigList(output.Result) : [];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return []; // no fontconfig here
        }
    }

    private static List<FontFile> KnownPaths()
    {
        IEnumerable<string> paths = LinuxPaths;
        if (OperatingSystem.IsWindows())
        {
            string windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            string user = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            paths = WindowsFonts.SelectMany(f => new[] { Path.Combine(windows, "Fonts", f), Path.Combine(user, f) });
        }
        else if (OperatingSystem.IsMacOS()) paths = MacPaths;
        return paths.Where(File.Exists).Select(BestFace).OfType<FontFile>().ToList();
    }

    // The preferred face of a file by its own names; null when the file is not a readable font.
    private static FontFile? BestFace(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            int count = OpenTypeFile.FaceCount(bytes);
            FontFile? best = null;
            int bestScore = int.MinValue;
            for (int i = 0; i < count; i++)
            {
                var (family, style) = OpenTypeFile.ReadNames(bytes, i);
                int score = Score(family, style);
                if (score > bestScore) (best, bestScore) = (new FontFile(path, i, family, style), score);
            }
            return best;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
