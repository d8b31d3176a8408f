/*
 * Exercises HttpRequest against a local server: addresses it turns down, a good answer with its
 * headers, a body above the limit and a missing file. Get returns at once with a request that
 * completes in the background, so the tests that reach the server pass it through Finish before
 * they read the result.
 */
using System.Text;
using OrvGame.Services;
using Platform.Network;

namespace Game.Tests.Shell.Boot;

/// <summary>The network request: only http addresses, a body size limit, and the answer's headers.</summary>
public sealed class HttpRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Waits up to 20 seconds; the assertion turns a request that hangs into a failure here instead
    /// of a confusing one later.
    /// </summary>
    private static HttpRequest Finish(HttpRequest request)
    {
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20));
        Assert.True(request.IsDone);
        return request;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Anything_but_an_http_address_fails_at_once(string url)
    {
        HttpRequest request = HttpRequest.Get(url);
        // Checked without waiting, because a refused address must already be complete when Get
        // returns.
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.StartsWith("not an http address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_get_gives_the_body_and_headers_and_refuses_a_body_over_its_limit()
    {
        _server.Files["/date"] = Encoding.UTF8.GetBytes("日期");

        HttpRequest ok = Finish(HttpRequest.Get(_server.BaseUrl + "/date"));
        Assert.True(ok.Succeeded, ok.Error);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal("日期", Encoding.UTF8.GetString(ok.Body!));
        // The two characters take three bytes each in UTF-8, hence 6. The lower-case name here and
        // the upper-case one below show that header lookup ignores case.
        Assert.Equal("6", ok.Header("content-length"));
        Assert.NotNull(ok.Header("DATE"));
        Assert.Equal(1f, ok.Progress);

        // The limit is one byte below the size of the body.
        HttpRequest big = Finish(HttpRequest.Get(_server.BaseUrl + "/date", maxBytes: 5));
        Assert.False(big.Succeeded);
        Assert.Contains("larger than the 5", big.Error, StringComparison.Ordinal);

        HttpRequest missing = Finish(HttpRequest.Get(_server.BaseUrl + "/none"));
        // A 404 is a complete answer with a status code, but it does not count as success.
        Assert.Equal((false, 404), (missing.Succeeded, missing.StatusCode));
    }
}
