/*
 * Appends one word per callback to a list the test owns, so a single comparison checks which
 * callbacks came and in what order.
 */
using Platform.Ads;

namespace Platform.Tests.Ads;

/// <summary>Writes each video callback's name into a list.</summary>
internal sealed class RecordingListener(List<string> calls) : IVideoAdListener
{
    public void OnAdShow() => calls.Add("show");
    /// <summary>
    /// Code and message are dropped.
    /// </summary>
    public void OnAdShowFailed(int code, string message) => calls.Add("failed");
    public void OnAdClick() => calls.Add("click");
    public void OnAdClose() => calls.Add("close");
    public void OnAdComplete() => calls.Add("complete");
    public void OnAdClickSkip() => calls.Add("skip");
    public void OnAdReward() => calls.Add("reward");
}
