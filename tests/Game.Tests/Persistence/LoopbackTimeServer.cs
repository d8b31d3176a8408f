using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Persistence;

/// <summary>
/// A one-request HTTP server on the loopback address that answers with the given status line and header lines, after
/// <see cref="Release"/> when it was made held; a silent server accepts the request and never answers.
/// </summary>
internal sealed class LoopbackTimeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ManualResetEventSlim _release;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public LoopbackTimeServer(string? status, IEnumerable<string> headers, bool held = false)
    {
        _release = new ManualResetEventSlim(!held);
        _listener.Start();
        _serving = Task.Run(() => Serve(status, headers.ToArray()));
    }

    /// <summary>Answers "200 OK" with one "Date" header, or none when <paramref name="date"/> is null.</summary>
    public static LoopbackTimeServer WithDate(string? date, bool held = false) =>
        new("200 OK", date == null ? [] : [$"Date: {date}"], held);

    public static LoopbackTimeServer Silent() => new(null, []);

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Release() => _release.Set();

    public void Dispose()
    {
        _stop.Cancel();
        _release.Set();
        _listener.Stop();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve(string? status, string[] headers)
    {
        using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
        NetworkStream stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return;
            }

            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        if (status == null)
        {
            await Task.Delay(Timeout.Infinite, _stop.Token);
        }

        _release.Wait(_stop.Token);
        string response = $"HTTP/1.1 {status}\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "Content-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
    }
}
