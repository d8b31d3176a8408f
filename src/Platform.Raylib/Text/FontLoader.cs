using Platform.Text;
using Log = Platform.Log;

namespace Platform.Raylib.Text;

/// <summary>
/// Loads font files as standalone faces, read in place. A face of a collection is copied out once into the cache folder
/// (named after the file's name, size and time, so an updated font is copied again) and read from there
/// afterwards; when the cache cannot be written the copy is just kept in memory.
/// </summary>
public static class FontLoader
{
    /// <summary>The per-user cache folder for copied-out faces.</summary>
    public static string DefaultCacheFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Orv", "Cache", "Fonts");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Orv", "Fonts");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "orv", "fonts");
    }

    /// <summary>
    /// The chain to draw with: the configured fonts, then <see cref="FontSettings.DefaultFont"/>; the first of
    /// them that loads and has Chinese glyphs is the primary, the rest load when first needed. The system's fonts
    /// are searched only for the first character none of these has, or at once when none of them is usable.
    /// Every font that cannot be used is passed to <paramref name="problem"/> (a log warning by default), even
    /// when another one then serves.
    /// </summary>
    /// <exception cref="FontNotFoundException">No usable Chinese font; the message says why and what to install.</exception>
    public static FontChain Open(FontSettings settings, Action<string>? problem = null)
    {
        problem ??= Log.Warning;
        var problems = new List<string>();
        void Report(string message)
        {
            problems.Add(message);
            problem(message);
        }

        string configuredBy = FontDiscovery.ConfiguredBy(settings);
        var given = FontDiscovery.Configured(settings, Report).Select(f => (File: f, Name: $"The font '{f.Path}' named by {configuredBy}")).ToList();
        if (settings.DefaultFont is { } own) given.Add((new FontFile(own, 0), $"The program's own font '{own}'"));
        var files = given.Select(g => g.File).ToList();
        List<Func<IFontFace>> Loaders(IEnumerable<FontFile> fonts) =>
            fonts.Select(f => (Func<IFontFace>)(() => Load(f, settings.CacheFolder))).ToList();
        FontChain Chain(OpenTypeFace primary, IEnumerable<FontFile> rest, Func<int, IReadOnlyList<Func<IFontFace>>>? findMore) =>
            new(primary, Loaders(rest), findMore) { FaceLoadFailed = e => problem("A fallback font cannot be used: " + e.Message) };

        if (PickPrimary(given, settings, Report) is ({ } face, int next))
        {
            return Chain(face, files.Skip(next), codepoint =>
            {
                Log.Info($"No font in use has U+{codepoint:X4}; looking for installed Chinese fonts.");
                return Loaders(FontDiscovery.Installed(settings, files));
            });
        }

        if (given.Count > 0 && settings.UseSystemFonts) Log.Info("Looking for installed Chinese fonts instead.");
        var installed = FontDiscovery.Installed(settings, files).Select(f => (File: f, Name: $"The installed font '{f.Path}'")).ToList();
        if (PickPrimary(installed, settings, Report) is ({ } found, int after))
            return Chain(found, installed.Skip(after).Select(f => f.File), null);
        throw new FontNotFoundException(string.Join(' ', ["No Chinese font was found.", .. problems, FontDiscovery.InstallHint]));
    }

    /// <summary>Whether a face has the most common Simplified Chinese characters; a Latin-only font does not.</summary>
    public static bool CoversChinese(IFontFace face)
    {
        foreach (char c in ChineseProbe)
            if (!face.TryGetAdvance(c, out _)) return false;
        return true;
    }

    private const string ChineseProbe = "的一是人们这钱";

    // The first candidate that loads and covers Chinese, and the index after it.
    private static (OpenTypeFace Face, int Next)? PickPrimary(List<(FontFile File, string Name)> candidates, FontSettings settings, Action<string> report)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            var (file, name) = candidates[i];
            try
            {
                var face = Load(file, settings.CacheFolder);
                if (CoversChinese(face)) return (face, i + 1);
                report($"{name} has no Chinese glyphs.");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                report($"{name} cannot be loaded: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>
    /// Loads one face, read in place from its file: a standalone font directly, a face of a collection from its copy in
    /// the cache folder (made when missing or damaged; a changed collection gets a new copy, as the copy's name holds the
    /// collection's size and time). Only the collection's copying reads a file whole.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a usable font.</exception>
    public static OpenTypeFace Load(FontFile font, string? cacheFolder = null)
    {
        string name = $"{font.Path}#{font.FaceIndex}";
        try
        {
            var info = new FileInfo(font.Path);
            if (!info.Exists) throw new FileNotFoundException($"Font file '{font.Path}' does not exist.", font.Path);
            if (!IsCollection(font.Path))
            {
                if (font.FaceIndex != 0) throw new InvalidDataException($"Font '{font.Path}' has one face; face {font.FaceIndex} does not exist.");
                return OpenTypeFace.Map(font.Path, name);
            }
            string cached = Path.Combine(cacheFolder ?? DefaultCacheFolder(),
                $"{Path.GetFileNameWithoutExtension(font.Path)}-{font.FaceIndex}-{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}.ttf");
            if (File.Exists(cached))
            {
                try
                {
                    return OpenTypeFace.Map(cached, name);
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
                {
                    TryDelete(cached); // a damaged or unreadable copy: make it again
                }
            }

            var bytes = File.ReadAllBytes(font.Path);
            if (font.FaceIndex >= OpenTypeFile.FaceCount(bytes))
                throw new InvalidDataException($"Font collection '{font.Path}' has no face {font.FaceIndex}.");
            var face = OpenTypeFile.ExtractFace(bytes, font.FaceIndex);
            if (TryWrite(cached, face))
            {
                try
                {
                    return OpenTypeFace.Map(cached, name);
                }
                catch (IOException)
                {
                    // replaced or removed meanwhile: the copy in memory serves
                }
            }
            return new OpenTypeFace(face, name);
        }
        catch (InvalidDataException e) when (!e.Message.Contains(font.Path))
        {
            throw new InvalidDataException($"Font '{name}': {e.Message}", e);
        }
    }

    // A collection's header is read, not the whole file.
    private static bool IsCollection(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1);
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && OpenTypeFile.IsCollection(head);
    }

    private static bool TryWrite(string path, byte[] data)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left for the next start
        }
    }
}
