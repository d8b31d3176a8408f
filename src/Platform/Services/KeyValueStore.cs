/*
 * Settings live in a dictionary of JSON elements that the constructor fills from the file and the
 * typed getters read, falling back to the caller's default. Setters and deletes change the
 * dictionary under one lock, mark it dirty and, with write-through on, call Flush once the lock is
 * released. Flush serialises under the lock but does its disk work outside it, so readers do not
 * wait for the disk. With write-through off, changes stay in memory until the owner calls Flush.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Stored settings: ints, floats and strings by key, kept in one JSON file and written atomically
/// (a temporary file moved over the old one) whenever a value changes.
/// </summary>
public sealed class KeyValueStore
{
    private readonly string _path;
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _dirty;

    public KeyValueStore(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    /// <summary>Write every change at once (default), or only on <see cref="Flush"/>.</summary>
    public bool WriteThrough { get; set; } = true;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Clone detaches the value from the document, which is disposed at the end of this
            // block and would make its elements unusable. If a name occurs twice in the file, the
            // later value wins.
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the damaged file for inspection and start from defaults rather than fail the app.
            Log.Error($"Stored settings '{_path}' are unreadable ({ex.Message}); using defaults.");
            TryMoveAside();
        }
    }

    private void TryMoveAside()
    {
        try { File.Move(_path, _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>
    /// A number that is not a whole 32-bit value, such as 2.5 or 3000000000, gives the default
    /// instead of throwing.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
    }

    /// <summary>
    /// Accepts a value stored by SetInt too, rounded to float precision: 16777217 comes back as
    /// 16777216.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Removing an absent key changes nothing, so it neither marks the store dirty nor
            // triggers a write.
            if (!_values.Remove(key)) return;
            _dirty = true;
        }
        if (WriteThrough) Flush();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
        }
        if (WriteThrough) Flush();
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
        if (WriteThrough) Flush();
    }

    /// <summary>Writes the file when something changed.</summary>
    public void Flush()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty) return;
            bytes = JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true });
            // Cleared in the same lock as the snapshot, so a change made during the disk write
            // sets it again and is picked up by the next flush.
            _dirty = false;
        }
        try
        {
            // The full path is taken first because a bare file name has no directory part to
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var temp = _path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The bytes must reach the disk before the move, or a power cut could leave the
                // real name on an incomplete file.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The snapshot never reached the file, so the store is dirty again and the next flush
            // retries with the values held then.
            lock (_gate) _dirty = true;
            Log.Error($"Stored settings could not be written: {ex.Message}");
        }
    }
}
