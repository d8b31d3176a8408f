using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// A clock the player cannot move by changing the device clock. When created it asks a web server once for the time
/// in its "DATE" response header; from the answer on, <see cref="Now"/> is that time advanced by the real time since.
/// Before an answer, and when none came, <see cref="Now"/> is the device's local clock.
/// </summary>
public class UnbiasedTimeManager : OrvFrameworkComponent
{
    /// <summary>The time server (a scene setting). Empty means no request: the device clock stays in use.</summary>
    public string timeServerAddress = "";

    /// <summary>Real seconds the request may take before it is given up.</summary>
    public float requestTimeout = 10f;

    private bool networkState;
    private DateTime startupTime = DateTime.MinValue;
    private bool _requestEnded;
    private HttpClient? _client;
    private CancellationTokenSource? _cancel;

    public bool NetworkState => networkState;

    /// <summary>The network time at which the app started; the earliest date until the request ends.</summary>
    public DateTime StartupTime => startupTime;

    /// <summary>The request has ended, with or without a usable answer.</summary>
    internal bool RequestEnded => _requestEnded;

    public DateTime Now() => networkState ? startupTime.AddSeconds(Clock.RealTimeSinceStartup) : Clock.Now;

    public (bool, DateTime) GetNetWorkNow() => (networkState, Now());

    protected override void OnCreate()
    {
        base.OnCreate();
        StartRoutine(RequestTime());
    }

    protected override void OnDestroyed() => EndRequest();

    /// <summary>Reads a "DATE" header text; null when it cannot be read.</summary>
    protected DateTime? FormattingGMT(string gmt)
    {
        try
        {
            string text = gmt;
            string format = "";
            if (text.Contains("+0", StringComparison.Ordinal))
            {
                text = text.Replace("GMT", "", StringComparison.Ordinal);
                format = "ddd, dd MMM yyyy HH':'mm':'ss zzz";
            }

            if (text.ToUpperInvariant().Contains("GMT", StringComparison.Ordinal))
            {
                format = "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'";
            }

            if (format.Length > 0)
            {
                const DateTimeStyles universal = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
                return DateTime.ParseExact(text, format, CultureInfo.InvariantCulture, universal).ToLocalTime();
            }

            return Convert.ToDateTime(text, CultureInfo.CurrentCulture);
        }
        catch (Exception e)
        {
            Platform.Log.Error(string.Format(CultureInfo.InvariantCulture, "时间转换错误...:{0}", e.Message));
            return null;
        }
    }

    // Runs on the main thread and only polls the request, so every field is set where its readers run.
    private IEnumerator RequestTime()
    {
        DateTime time = Clock.Now;
        Task<HttpResponseMessage>? request = StartRequest();
        if (request != null)
        {
            double deadline = Clock.RealTimeSinceStartup + requestTimeout;
            while (!request.IsCompleted && Clock.RealTimeSinceStartup < deadline)
            {
                yield return null;
            }

            if (!request.IsCompleted)
            {
                Platform.Log.Warning($"网络时间请求超时（{requestTimeout} 秒），使用设备时间");
            }
            else if (request.IsCompletedSuccessfully && ReadDate(request.Result) is { } answer)
            {
                if (Holdable(answer))
                {
                    time = answer;
                    networkState = true;
                }
                else
                {
                    Platform.Log.Warning($"网络时间 {answer:O} 超出可用范围，使用设备时间");
                }
            }
            else
            {
                _ = request.Exception; // observed: a network error is a plain failure here
            }
        }

        EndRequest();
        startupTime = time.AddSeconds(-Clock.RealTimeSinceStartup);
        _requestEnded = true;
    }

    // The clock counts on from the answer for the whole run: an answer at the edge of the calendar would overflow.
    private bool Holdable(DateTime answer) =>
        answer >= DateTime.MinValue.AddSeconds(Clock.RealTimeSinceStartup + 1)
        && answer <= DateTime.MaxValue.AddYears(-RunHeadroomYears);

    private const int RunHeadroomYears = 100;

    private Task<HttpResponseMessage>? StartRequest()
    {
        // The scene may leave the address to the player's setting.
        if (string.IsNullOrWhiteSpace(timeServerAddress))
            timeServerAddress = Environment.GetEnvironmentVariable("ORV_TIME_SERVER") ?? "";
        if (string.IsNullOrWhiteSpace(timeServerAddress)) return null;
        if (!Uri.TryCreate(timeServerAddress, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Platform.Log.Warning($"网络时间地址无效：\"{timeServerAddress}\"，使用设备时间");
            return null;
        }

        _client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        _cancel = new CancellationTokenSource();
        return _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
    }

    private DateTime? ReadDate(HttpResponseMessage response)
    {
        using (response)
        {
            // An error status ends the request without an answer, as a network error does.
            if (!response.IsSuccessStatusCode)
            {
                return null;
            }

            string? value = null;
            if (response.Headers.NonValidated.TryGetValues("DATE", out HeaderStringValues values))
            {
                foreach (string first in values)
                {
                    value = first;
                    break;
                }
            }

            if (string.IsNullOrEmpty(value))
            {
                Platform.Log.Error("没有获取到key为DATE对应的Value值...");
                return null;
            }

            return FormattingGMT(value);
        }
    }

    private void EndRequest()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _client?.Dispose();
        _client = null;
    }
}
