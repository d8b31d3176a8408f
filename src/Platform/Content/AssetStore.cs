using System.Collections.Concurrent;
using System.Text;

namespace Platform;

/// <summary>
/// Reads the built-in content under the content root by asset path ("Assets/Art/UI/x.png").
/// A path that would leave the root is refused. Typed loaders turn files into sprites, sounds, templates….
/// </summary>
public sealed class AssetStore
{
    private readonly ConcurrentDictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(Type, string), object?> _cache = new();
    private readonly ConcurrentDictionary<Type, Func<AssetStore, string, object?>> _loaders = new();
    private readonly string _root;

    public AssetStore(string contentRoot)
    {
        _root = System.IO.Path.GetFullPath(contentRoot);
        RegisterLoader<string>(static (store, path) => store.TryReadText(path));
        RegisterLoader<byte[]>(static (store, path) => store.TryReadBytes(path));
        RegisterLoader<ContentFile>(static (store, path) => store.TryReadBytes(path) is { } b ? ContentFile.Parse(path, b) : null);
        RegisterLoader<Template>(static (store, path) => store.TryReadBytes(path) is { } b ? new Template(ContentFile.Parse(path, b)) : null);
        UI.UiContent.Install(this);
        Animation.ClipContent.Install(this);
    }

    public string ContentRoot => _root;

    /// <summary>Content that exists only in memory (tests, generated content); looked up before the disk.</summary>
    public void AddFile(string assetPath, byte[] bytes)
    {
        var key = Normalize(assetPath);
        _memory[key] = bytes;
        Invalidate(key);
    }

    public void AddFile(string assetPath, string text) => AddFile(assetPath, Encoding.UTF8.GetBytes(text));

    private void Invalidate(string key)
    {
        foreach (var k in _cache.Keys)
            if (k.Item2 == key) _cache.TryRemove(k, out _);
    }

    /// <summary>Normalises an asset path and refuses one that is rooted or climbs out of the content root.</summary>
    public static string Normalize(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath)) throw new ArgumentException("Empty asset path.", nameof(assetPath));
        var p = assetPath.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0'))
            throw new UnauthorizedAccessException($"Asset path '{assetPath}' is outside the content root.");
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") throw new UnauthorizedAccessException($"Asset path '{assetPath}' is outside the content root.");
            parts.Add(part);
        }
        if (parts.Count == 0) throw new ArgumentException("Empty asset path.", nameof(assetPath));
        return string.Join('/', parts);
    }

    /// <summary>The file on disk for an asset path (it may not exist).</summary>
    public string FullPath(string assetPath)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(_root, Normalize(assetPath)));
        if (!full.StartsWith(_root, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"Asset path '{assetPath}' is outside the content root.");
        return full;
    }

    public bool Exists(string assetPath)
    {
        if (!IsValid(assetPath)) return false;
        return _memory.ContainsKey(Normalize(assetPath)) || File.Exists(FullPath(assetPath));
    }

    private static bool IsValid(string assetPath)
    {
        try { Normalize(assetPath); return true; }
        catch (Exception ex) when (ex is ArgumentException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The bytes of an asset, or null when it does not exist or the path is refused.</summary>
    public byte[]? TryReadBytes(string assetPath)
    {
        if (!IsValid(assetPath))
        {
            Log.Once(LogLevel.Error, "refused:" + assetPath, $"Asset path refused: '{assetPath}'");
            return null;
        }
        var key = Normalize(assetPath);
        if (_memory.TryGetValue(key, out var bytes)) return bytes;
        var full = FullPath(key);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public string? TryReadText(string assetPath) => TryReadBytes(assetPath) is { } b ? DecodeText(b) : null;

    public byte[] ReadBytes(string assetPath) =>
        TryReadBytes(assetPath) ?? throw new FileNotFoundException($"Missing asset '{assetPath}'.", assetPath);

    public string ReadText(string assetPath) => DecodeText(ReadBytes(assetPath));

    private static string DecodeText(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>A parsed data file; throws <see cref="ContentException"/> for a missing or malformed file.</summary>
    public ContentFile LoadContent(string assetPath) =>
        Load<ContentFile>(assetPath) ?? throw new ContentException($"{assetPath}: file not found");

    public Template LoadTemplate(string assetPath) =>
        Load<Template>(assetPath) ?? throw new ContentException($"{assetPath}: file not found");

    public void RegisterLoader<T>(Func<AssetStore, string, T?> loader) where T : class
        => _loaders[typeof(T)] = (store, path) => loader(store, path);

    public bool HasLoader(Type type) => _loaders.ContainsKey(type);

    /// <summary>Loads (once, then from the cache) an asset of a type that has a loader; null when missing.</summary>
    public T? Load<T>(string assetPath) where T : class => (T?)Load(typeof(T), assetPath);

    public object? Load(Type type, string assetPath)
    {
        if (!_loaders.TryGetValue(type, out var loader))
            throw new InvalidOperationException($"No loader for assets of type {type.Name}.");
        if (!IsValid(assetPath))
        {
            Log.Once(LogLevel.Error, "refused:" + assetPath, $"Asset path refused: '{assetPath}'");
            return null;
        }
        var key = Normalize(assetPath);
        if (_cache.TryGetValue((type, key), out var cached))
        {
            if (cached is not WeakReference weak) return cached;
            if (weak.Target is { } alive) return alive;
        }
        var value = loader(this, key);
        if (value is null)
        {
            Log.Once(LogLevel.Warning, "missing:" + key, $"Missing asset '{key}' ({type.Name})");
            return null;
        }
        // Pictures are held only while something uses them, so those of a screen that is gone can be freed (GPU copy too).
        _cache[(type, key)] = value is Texture or Sprite or SpriteAtlas ? new WeakReference(value) : value;
        return value;
    }

    /// <summary>Finds a built-in resource by name under "Assets/Resources" whatever its extension.</summary>
    public string? FindResource(string name, params string[] extensions)
    {
        var baseName = "Assets/Resources/" + name;
        if (extensions.Length == 0) extensions = [".json", ".bytes", ".txt", ""];
        foreach (var ext in extensions)
            if (Exists(baseName + ext)) return baseName + ext;
        return null;
    }
}
