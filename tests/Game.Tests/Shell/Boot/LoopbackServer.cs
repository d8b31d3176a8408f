/*
 * Accepts HTTP requests on a loopback port in a background loop and answers each one on its own
 * pool task, so a request held at a gate does not stop the loop from taking the next. Tests fill
 * Files and Gates, which the request tasks read by path. Dispose opens the gates before it stops
 * the listener, and stopping the listener ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Shell.Boot;

/// <summary>A small HTTP server on 127.0.0.1 serving files by path; a gated path answers only once its gate opens.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();

    public LoopbackServer()
    {
        // Port 0 asks the system for a free port. The listener's prefix needs a concrete number,
        // so the probe learns it and lets go of it first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    public ConcurrentDictionary<string, ManualResetEventSlim> Gates { get; } = new();

    /// <summary>Every request's path and query, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// A query does not matter: "/a" counts "/a" and "/a?v=1", but not "/ab".
    /// </summary>
    public int Hits(string path) => Requests.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    private async Task AcceptAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, which is how the loop
                // normally ends.
                return;
            }

            _ = Task.Run(() => Serve(context));
        }
    }

    private void Serve(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        // Recorded before the gate wait, so a test can see a request that is still held.
        Requests.Enqueue(context.Request.Url.PathAndQuery);
        try
        {
            // After 15 seconds the request is answered even if its gate stayed shut.
            if (Gates.TryGetValue(path, out ManualResetEventSlim? gate)) gate.Wait(TimeSpan.FromSeconds(15));
            if (Files.TryGetValue(path, out byte[]? body))
            {
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = body.Length;
                context.Response.OutputStream.Write(body);
            }
            else
            {
                context.Response.StatusCode = 404;
            }

            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away
        }
    }

    public void Dispose()
    {
        foreach (ManualResetEventSlim gate in Gates.Values) gate.Set();
        _listener.Stop();
        _listener.Close();
    }
}
