namespace Platform.Packages;

/// <summary>Where a package's content comes from.</summary>
public enum PackagePlayMode
{
    /// <summary>Straight from the content folder, with an index of every file built when the package opens.</summary>
    EditorSimulation = 0,

    /// <summary>Everything built in: the content folder's "Assets".</summary>
    Offline = 1,

    /// <summary>Built-in content plus bundles downloaded from an asset host.</summary>
    Host = 2,

    /// <summary>As <see cref="Host"/>, for a web player.</summary>
    Web = 3,
}

/// <summary>Answers whether a bundle file ships inside the app.</summary>
public interface IBuiltInFileQuery
{
    bool IsBuiltIn(string packageName, string fileName);
}

/// <summary>Gives the addresses a package file is fetched from.</summary>
public interface IRemoteAddresses
{
    string MainAddress(string fileName);

    string FallbackAddress(string fileName);
}

/// <summary>A bundle file on this device, as handed to a <see cref="IBundleDecoder"/>.</summary>
public sealed record BundleFileInfo(string Name, string FilePath);

/// <summary>Reads a scrambled bundle file: where its data begin and a stream that unscrambles it.</summary>
public interface IBundleDecoder
{
    /// <summary>Bytes before the bundle's data.</summary>
    int FileOffset(BundleFileInfo file);

    Stream OpenStream(BundleFileInfo file);

    /// <summary>Size of the read buffer laid over the stream.</summary>
    int ReadBufferSize(BundleFileInfo file);
}

/// <summary>How a package is opened.</summary>
public sealed class PackageSettings
{
    public PackagePlayMode Mode { get; init; } = PackagePlayMode.Offline;

    public IBuiltInFileQuery? BuiltInFiles { get; init; }

    /// <summary>Required in the host and web modes.</summary>
    public IRemoteAddresses? Remote { get; init; }

    /// <summary>Reads the bundles marked scrambled; without one such bundles cannot be read.</summary>
    public IBundleDecoder? Decoder { get; init; }
}
