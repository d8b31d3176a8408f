using System.Text.Json;
using OrvGame.Services;
using Platform.Packages;
using Platform;

namespace Orvco;

/// <summary>The list of bundle files shipped inside the app, read from the resource "BuildinFileManifest".</summary>
public sealed class BuildinFileManifest
{
    public List<string> BuildinFiles { get; set; } = new();
}

/// <summary>The folder inside the app's built-in files that holds the packages.</summary>
public static class StreamingAssetsDefine
{
    public const string RootFolderName = AssetPackages.BuiltInFolderName;
}

/// <summary>Which bundle files are built in, from "BuildinFileManifest", read on the first question.</summary>
public static class StreamingAssetsHelper
{
    // Read once per running engine.
    private sealed class Cache
    {
        public HashSet<string>? Files;
    }

    public static bool FileExists(string fileName)
    {
        Cache cache = EngineLocal<Cache>.Value;
        if (cache.Files == null)
        {
            cache.Files = new HashSet<string>(ReadManifest()?.BuildinFiles ?? [], StringComparer.Ordinal);
        }

        return cache.Files.Contains(fileName);
    }

    private static BuildinFileManifest? ReadManifest()
    {
        AssetStore? store = Engine.Current?.Assets;
        string? path = store?.FindResource("BuildinFileManifest");
        if (store == null || path == null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<BuildinFileManifest>(store.ReadText(path));
        }
        catch (JsonException ex)
        {
            Log.Error($"{path}: damaged built-in file list, no bundle counts as built in ({ex.Message})");
            return null;
        }
    }
}

/// <summary>Tells the asset package whether a file is built into the app.</summary>
public sealed class GameQueryServices : IBuiltInFileQuery
{
    public bool QueryStreamingAssets(string packageName, string fileName) => StreamingAssetsHelper.FileExists(fileName);

    bool IBuiltInFileQuery.IsBuiltIn(string packageName, string fileName) => QueryStreamingAssets(packageName, fileName);
}

/// <summary>Where a package file lives on the asset host: a server address, "/" and the file name.</summary>
public sealed class RemoteServices : IRemoteAddresses
{
    private readonly string _defaultHostServer;
    private readonly string _fallbackHostServer;

    public RemoteServices(string defaultHostServer, string fallbackHostServer)
    {
        _defaultHostServer = defaultHostServer;
        _fallbackHostServer = fallbackHostServer;
    }

    public string GetRemoteMainURL(string fileName) => $"{_defaultHostServer}/{fileName}";

    public string GetRemoteFallbackURL(string fileName) => $"{_fallbackHostServer}/{fileName}";

    string IRemoteAddresses.MainAddress(string fileName) => GetRemoteMainURL(fileName);

    string IRemoteAddresses.FallbackAddress(string fileName) => GetRemoteFallbackURL(fileName);
}

/// <summary>Reads scrambled bundles: their data begin 32 bytes in, through a <see cref="BundleStream"/> with a 1024-byte buffer.</summary>
public sealed class GameDecryptionServices : IBundleDecoder
{
    public const int FileOffset = 32;
    public const int ManagedReadBufferSize = 1024;

    private readonly byte _key;

    /// <param name="key">The one-byte key the bundles were scrambled with at build time.</param>
    public GameDecryptionServices(byte key) => _key = key;

    int IBundleDecoder.FileOffset(BundleFileInfo file) => FileOffset;

    public Stream OpenStream(BundleFileInfo file) => new BundleStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, _key);

    int IBundleDecoder.ReadBufferSize(BundleFileInfo file) => ManagedReadBufferSize;
}

/// <summary>
/// A read-only file stream that unscrambles what it reads: each byte delivered is XOR-ed with the key. It wraps the
/// file's stream rather than deriving from it, so every read path passes the key exactly once.
/// </summary>
public sealed class BundleStream : Stream
{
    private readonly FileStream _file;

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share, byte key)
    {
        _file = new FileStream(path, mode, access, share);
        KEY = key;
    }

    public byte KEY { get; }

    public override bool CanRead => _file.CanRead;

    public override bool CanSeek => _file.CanSeek;

    public override bool CanWrite => false;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => _file.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int read = _file.Read(buffer, offset, count);
        BundleFile.Scramble(buffer, offset, read, KEY);
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        int read = _file.Read(buffer);
        Unscramble(buffer[..read]);
        return read;
    }

    public override int ReadByte()
    {
        int value = _file.ReadByte();
        return value < 0 ? value : value ^ KEY;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int read = await _file.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Unscramble(buffer.Span[..read]);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override long Seek(long offset, SeekOrigin origin) => _file.Seek(offset, origin);

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException("A bundle stream is read-only.");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("A bundle stream is read-only.");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Unscramble(Span<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= KEY;
        }
    }
}
