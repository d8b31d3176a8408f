using Platform.Network;

namespace Platform.Packages;

/// <summary>
/// Fetches one package file from the asset host, polled each frame: the main address first, then the fallback
/// and main in turn for each further attempt. A fetched body that fails its check counts as a failed attempt.
/// </summary>
internal sealed class RemoteFile
{
    private readonly IRemoteAddresses _remote;
    private readonly string _query;
    private readonly int _timeoutSeconds;
    private readonly long _maxBytes;
    private readonly Func<byte[], string?>? _check;
    private HttpRequest? _request;

    public RemoteFile(IRemoteAddresses remote, string fileName, int attempts, int timeoutSeconds, long maxBytes = HttpRequest.DefaultMaxBytes,
        string query = "", Func<byte[], string?>? check = null)
    {
        _remote = remote;
        FileName = fileName;
        AttemptsLeft = Math.Max(1, attempts);
        _timeoutSeconds = timeoutSeconds;
        _maxBytes = maxBytes;
        _query = query;
        _check = check;
    }

    public string FileName { get; }

    public int AttemptsLeft { get; private set; }

    public int Attempts { get; private set; }

    public bool IsDone { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string Error { get; private set; } = "";

    public long ReceivedBytes => IsDone ? Bytes?.LongLength ?? 0 : _request?.ReceivedBytes ?? 0;

    /// <summary>Starts or polls the current attempt; true once the file is fetched or every attempt failed.</summary>
    public bool Step()
    {
        if (IsDone) return true;
        if (_request is null)
        {
            string address = Attempts % 2 == 0 ? _remote.MainAddress(FileName) : _remote.FallbackAddress(FileName);
            Attempts++;
            AttemptsLeft--;
            _request = HttpRequest.Get(address + _query, _timeoutSeconds, _maxBytes);
        }

        if (!_request.IsDone) return false;
        HttpRequest done = _request;
        _request = null;
        string? error = done.Succeeded ? _check?.Invoke(done.Body!) : done.Error;
        if (error is null)
        {
            Bytes = done.Body;
            IsDone = true;
            return true;
        }

        Error = error;
        if (AttemptsLeft > 0) return false;
        IsDone = true;
        return true;
    }
}
