using System.Text.Json;
using Platform;

namespace Platform.Packages;

/// <summary>One bundle file of a package version: its name, size, SHA-256 and whether it is scrambled.</summary>
public sealed record BundleEntry(string Name, long Size, string Hash, bool Encrypted);

/// <summary>
/// The list of bundle files that make up one version of a package:
/// <c>{"package": "…", "version": "…", "bundles": [{"name", "size", "hash", "encrypted"}]}</c>.
/// It comes from the asset host, so every name in it is checked before it becomes part of a file path.
/// </summary>
public sealed class PackageManifest
{
    private PackageManifest(string package, string version, IReadOnlyList<BundleEntry> bundles)
    {
        Package = package;
        Version = version;
        Bundles = bundles;
    }

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<BundleEntry> Bundles { get; }

    public static PackageManifest Empty(string package) => new(package, "", []);

    public static string VersionFileName(string package) => package + ".version";

    public static string ManifestFileName(string package, string version) => $"{package}_{version}.manifest";

    /// <summary>True for a name that can stand alone as a file name: letters, digits, '.', '-' and '_', not only dots.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name.Trim('.').Length == 0) return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        }

        return true;
    }

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static PackageManifest Parse(string text, string expectedPackage, string? expectedVersion = null)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
            JsonElement root = document.RootElement;
            string package = root.GetProperty("package").GetString() ?? "";
            string version = root.GetProperty("version").GetString() ?? "";
            if (package != expectedPackage) throw new InvalidDataException($"manifest is for package '{package}', not '{expectedPackage}'");
            if (!IsPlainName(version)) throw new InvalidDataException($"manifest version '{version}' is not a plain name");
            if (expectedVersion is not null && version != expectedVersion)
                throw new InvalidDataException($"manifest is of version '{version}', not '{expectedVersion}'");

            var bundles = new List<BundleEntry>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (JsonElement item in root.GetProperty("bundles").EnumerateArray())
            {
                string name = item.GetProperty("name").GetString() ?? "";
                if (!IsPlainName(name)) throw new InvalidDataException($"bundle name '{name}' is not a plain file name");
                if (!names.Add(name)) throw new InvalidDataException($"bundle '{name}' is listed twice");
                long size = item.GetProperty("size").GetInt64();
                if (size < 0) throw new InvalidDataException($"bundle '{name}' has a negative size");
                string hash = (item.GetProperty("hash").GetString() ?? "").ToLowerInvariant();
                if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigit)) throw new InvalidDataException($"bundle '{name}' has no SHA-256 hash");
                bool encrypted = item.TryGetProperty("encrypted", out JsonElement e) && e.GetBoolean();
                bundles.Add(new BundleEntry(name, size, hash, encrypted));
            }

            return new PackageManifest(package, version, bundles);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"damaged manifest: {ex.Message}", ex);
        }
    }

    public string ToJson()
    {
        var data = new
        {
            package = Package,
            version = Version,
            bundles = Bundles.Select(b => new { name = b.Name, size = b.Size, hash = b.Hash, encrypted = b.Encrypted }),
        };
        return JsonSerializer.Serialize(data, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A manifest for bundles already written (tools and tests).</summary>
    public static PackageManifest Describe(string package, string version, IEnumerable<(string Name, byte[] Bytes, bool Encrypted)> files) =>
        new(package, version, files.Select(f => new BundleEntry(f.Name, f.Bytes.LongLength, BundleFile.Hash(f.Bytes), f.Encrypted)).ToList());

    /// <summary>Checks that an asset path from a bundle stays inside the content root's "Assets" folder; the normalised path, or null.</summary>
    internal static string? ConfineAssetPath(string path)
    {
        try
        {
            string normal = AssetStore.Normalize(path);
            return normal.StartsWith("Assets/", StringComparison.Ordinal) ? normal : null;
        }
        catch (Exception ex) when (ex is ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
