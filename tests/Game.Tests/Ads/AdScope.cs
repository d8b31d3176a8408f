using Game.Tests.Shell.Boot;
using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.AD;
using OrvGame.Services;
using Platform.Ads;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>
/// The real start scene booted headlessly to the lobby, with helpers to ask for ads and to record their answers (the
/// caller's callback and <c>AfterOpenAD</c>, tagged).
/// </summary>
internal sealed class AdScope : IDisposable
{
    public AdScope(params (string From, string To)[] edits) : this(null, edits)
    {
    }

    /// <summary>Runs <paramref name="beforeBoot"/> once the statics are clean and before the scene loads.</summary>
    public AdScope(Action? beforeBoot, params (string From, string To)[] edits)
    {
        ADLinks.Reset();
        Boot = new BootScope();
        beforeBoot?.Invoke();
        Boot.BootStart(edits);
        Assert.True(Boot.StepToLobby());
        Driver = new UiDriver(Host);
        Manager.AfterOpenAD += (result, pos) => Answers.Add(("after", result, pos));
    }

    public static readonly (string, string) ReportingOff = ("\"isReport\": true", "\"isReport\": false");

    public BootScope Boot { get; }

    public HeadlessHost Host => Boot.Host;

    public UiDriver Driver { get; }

    public ADManager Manager => GameManager.adManager!;

    public AdSdk Sdk => Manager.GetComponent<AdSdkBridge>()!.Sdk;

    public UIManager Windows => UIManager.Instance!;

    /// <summary>The texts of the floating tips shown so far.</summary>
    public List<string> Tips => Windows.GetAdditiveForms(UIPanelType.PopTipForm)
        .Select(tip => tip.GetComponentInChildren<Label>(includeInactive: true)!.PlainText)
        .ToList();

    /// <summary>Every answer: "caller" from the request's callback, "after" from <c>AfterOpenAD</c>.</summary>
    public List<(string From, EADResult Result, EADPos Pos)> Answers { get; } = [];

    /// <summary>The results the callers got, in order.</summary>
    public List<EADResult> Results => Answers.Where(a => a.From == "caller").Select(a => a.Result).ToList();

    public void Ask(EADPos pos) => Manager.ShowAD(pos, (result, at) => Answers.Add(("caller", result, at)));

    public void Wait(double seconds, double frameSeconds = 1.0 / 60.0) => Host.StepSeconds(seconds, frameSeconds);

    public void Dispose()
    {
        Boot.Dispose();
        ADLinks.Reset();
    }
}
