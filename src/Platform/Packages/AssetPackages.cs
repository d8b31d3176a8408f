using System.Runtime.CompilerServices;
using Platform;

namespace Platform.Packages;

/// <summary>
/// The asset package service of one engine: named packages, a default package, and the per-frame step of their
/// asynchronous operations (in the frame's update step).
/// </summary>
public sealed class AssetPackages
{
    /// <summary>Folder under the app's built-in files folder that holds the packages' built-in bundles.</summary>
    public const string BuiltInFolderName = "Packages";

    private static readonly ConditionalWeakTable<Engine, AssetPackages> s_Services = new();
    private static readonly Dictionary<string, Type> s_DefaultTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".prefab"] = typeof(Template),
        [".scene"] = typeof(Template),
        [".json"] = typeof(ContentFile),
        [".txt"] = typeof(string),
        [".bytes"] = typeof(byte[]),
        [".spriteatlas"] = typeof(SpriteAtlas),
        [".png"] = typeof(Sprite),
        [".jpg"] = typeof(Sprite),
    };

    private static readonly Dictionary<Type, Func<object, IEnumerable<object>>> s_Parts = new()
    {
        [typeof(SpriteAtlas)] = static atlas => ((SpriteAtlas)atlas).Sprites,
    };

    private readonly Dictionary<string, AssetPackage> _packages = new(StringComparer.Ordinal);
    private readonly List<PackageOperation> _running = [];

    private AssetPackages(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(FramePhase.Update, _ => Step());
    }

    public Engine Engine { get; }

    public AssetPackage? DefaultPackage { get; private set; }

    /// <summary>The engine's service, made (and hooked into its frames) on first use.</summary>
    public static AssetPackages Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_Services.GetValue(engine, static e => new AssetPackages(e));
    }

    /// <summary>The type an untyped load of a location reads, by its extension; raw bytes for any other.</summary>
    public static Type DefaultTypeOf(string location)
    {
        lock (s_DefaultTypes) return s_DefaultTypes.GetValueOrDefault(Path.GetExtension(location)) ?? typeof(byte[]);
    }

    public static void RegisterDefaultType(string extension, Type type)
    {
        lock (s_DefaultTypes) s_DefaultTypes[extension] = type;
    }

    /// <summary>Lets assets of a type list the assets inside them (the sprites of a sheet).</summary>
    public static void RegisterParts<T>(Func<T, IEnumerable<object>> parts) where T : class
    {
        lock (s_Parts) s_Parts[typeof(T)] = asset => parts((T)asset);
    }

    internal static IEnumerable<object> PartsOf(object asset)
    {
        Func<object, IEnumerable<object>>? parts;
        lock (s_Parts) s_Parts.TryGetValue(asset.GetType(), out parts);
        return parts?.Invoke(asset) ?? [asset];
    }

    public AssetPackage? Find(string name) => _packages.GetValueOrDefault(name);

    /// <summary>Makes a package; its name becomes a folder name, so it must be a plain name.</summary>
    public AssetPackage Add(string name)
    {
        if (!PackageManifest.IsPlainName(name)) throw new ArgumentException($"'{name}' is not a plain package name.", nameof(name));
        if (_packages.ContainsKey(name)) throw new InvalidOperationException($"Package '{name}' already exists.");
        var package = new AssetPackage(this, name);
        _packages[name] = package;
        return package;
    }

    public void SetDefault(AssetPackage package) => DefaultPackage = package;

    internal T Track<T>(T operation) where T : PackageOperation
    {
        if (!operation.IsDone) _running.Add(operation);
        return operation;
    }

    private void Step()
    {
        if (_running.Count == 0) return;
        PackageOperation[] batch = _running.ToArray();
        foreach (PackageOperation operation in batch)
        {
            if (!operation.IsDone)
            {
                try
                {
                    operation.Step();
                }
                catch (Exception ex)
                {
                    Log.Error($"Exception in package step {operation.GetType().Name}", ex);
                    operation.Fail(ex.Message);
                }
            }
        }

        _running.RemoveAll(static o => o.IsDone);
    }
}
