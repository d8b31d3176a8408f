using System.Net.Http.Headers;

namespace Platform.Network;

/// <summary>
/// One HTTP GET, run off the main thread and polled from it: done, succeeded or not, error text, status, body,
/// response headers and download progress. Only http and https addresses are fetched.
/// </summary>
public sealed class HttpRequest : IPendingOperation
{
    /// <summary>Largest body a request accepts unless told otherwise.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    private static readonly HttpClient s_Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private long _received;
    private long _expected = -1;
    private volatile bool _done;

    private HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    public bool Succeeded { get; private set; }

    /// <summary>Why the request failed; empty while running and on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status code, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    public byte[]? Body { get; private set; }

    public long ReceivedBytes => Interlocked.Read(ref _received);

    /// <summary>0 to 1 by the announced length; 0 until it is known, 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)ReceivedBytes / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>Response and content headers by name, any case. Read them once the request is done.</summary>
    public IReadOnlyDictionary<string, string> Headers => _headers;

    public string? Header(string name) => _headers.GetValueOrDefault(name);

    /// <summary>Starts a GET. A malformed or non-http address gives a request that is done and failed at once.</summary>
    public static HttpRequest Get(string url, int timeoutSeconds = 60, long maxBytes = DefaultMaxBytes)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(false, $"not an http address: '{url}'", 0, null);
            return request;
        }

        request._cancel.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        _ = Task.Run(() => request.RunAsync(uri, maxBytes));
        return request;
    }

    /// <summary>Stops a running request; it ends failed.</summary>
    public void Abort()
    {
        if (_done) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { } // finished meanwhile
    }

    private async Task RunAsync(Uri uri, long maxBytes)
    {
        int status = 0;
        try
        {
            using HttpResponseMessage response = await s_Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token)
                .ConfigureAwait(false);
            status = (int)response.StatusCode;
            _headers = ReadHeaders(response);
            if (!response.IsSuccessStatusCode)
            {
                Finish(false, $"HTTP {status} {response.ReasonPhrase}", status, null);
                return;
            }

            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                Finish(false, $"body of {length} bytes is larger than the {maxBytes} allowed", status, null);
                return;
            }

            Interlocked.Exchange(ref _expected, length ?? -1);
            await using Stream body = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            using var memory = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 0);
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + read > maxBytes)
                {
                    Finish(false, $"body is larger than the {maxBytes} bytes allowed", status, null);
                    return;
                }

                memory.Write(buffer, 0, read);
                Interlocked.Add(ref _received, read);
            }

            Finish(true, "", status, memory.ToArray());
        }
        catch (OperationCanceledException)
        {
            Finish(false, "timed out or aborted", status, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(false, ex.Message, status, null);
        }
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;

        static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (KeyValuePair<string, IEnumerable<string>> header in from)
            {
                into[header.Key] = string.Join(", ", header.Value);
            }
        }
    }

    private void Finish(bool succeeded, string error, int status, byte[]? body)
    {
        Succeeded = succeeded;
        Error = error;
        StatusCode = status;
        Body = body;
        _cancel.Dispose();
        _done = true; // last: the main thread reads the fields once it sees this
    }
}
