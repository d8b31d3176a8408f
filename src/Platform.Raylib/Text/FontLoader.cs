using Platform.Text;

namespace Platform.Raylib.Text;

/// <summary>
/// Loads font files as standalone faces. A face of a collection is copied out once into the cache folder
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
    /// A chain over <paramref name="files"/>: the first that loads is the primary, the rest load when first needed.
    /// </summary>
    /// <exception cref="FontNotFoundException">None of the files could be loaded.</exception>
    public static FontChain LoadChain(IReadOnlyList<FontFile> files, string? cacheFolder = null)
    {
        var errors = new List<string>();
        for (int i = 0; i < files.Count; i++)
        {
            OpenTypeFace primary;
            try
            {
                primary = Load(files[i], cacheFolder);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                errors.Add(e.Message);
                continue;
            }
            var fallbacks = files.Skip(i + 1).Select(f => (Func<IFontFace>)(() => Load(f, cacheFolder))).ToList();
            return new FontChain(primary, fallbacks);
        }
        throw new FontNotFoundException(
            "No font could be loaded: " + (errors.Count > 0 ? string.Join(" ", errors) : "none given.") + " " + FontDiscovery.InstallHint);
    }

    /// <summary>Loads one face; collections go through the cache of copied-out faces.</summary>
    /// <exception cref="InvalidDataException">The file is not a usable font.</exception>
    public static OpenTypeFace Load(FontFile font, string? cacheFolder = null)
    {
        string name = $"{font.Path}#{font.FaceIndex}";
        try
        {
            var info = new FileInfo(font.Path);
            if (!info.Exists) throw new FileNotFoundException($"Font file '{font.Path}' does not exist.", font.Path);
            string cached = Path.Combine(cacheFolder ?? DefaultCacheFolder(),
                $"{Path.GetFileNameWithoutExtension(font.Path)}-{font.FaceIndex}-{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}.ttf");
            if (File.Exists(cached))
            {
                try
                {
                    return new OpenTypeFace(File.ReadAllBytes(cached), name);
                }
                catch (InvalidDataException)
                {
                    TryDelete(cached); // a damaged copy: make it again
                }
            }

            var bytes = File.ReadAllBytes(font.Path);
            if (!OpenTypeFile.IsCollection(bytes))
            {
                if (font.FaceIndex != 0) throw new InvalidDataException($"Font '{font.Path}' has one face; face {font.FaceIndex} does not exist.");
                return new OpenTypeFace(bytes, name);
            }
            if (font.FaceIndex >= OpenTypeFile.FaceCount(bytes))
                throw new InvalidDataException($"Font collection '{font.Path}' has no face {font.FaceIndex}.");
            var face = new OpenTypeFace(OpenTypeFile.ExtractFace(bytes, font.FaceIndex), name);
            TryWrite(cached, face.Data);
            return face;
        }
        catch (InvalidDataException e) when (!e.Message.Contains(font.Path))
        {
            throw new InvalidDataException($"Font '{name}': {e.Message}", e);
        }
    }

    private static void TryWrite(string path, byte[] data)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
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
