namespace Platform.Ads;

/// <summary>Callbacks of a rewarded video, in the order a full viewing raises them: shown, completed, rewarded, closed.</summary>
public interface IVideoAdListener
{
    void OnAdShow();
    void OnAdShowFailed(int code, string message);
    void OnAdClick();
    void OnAdClose();
    void OnAdComplete();
    void OnAdClickSkip();
    void OnAdReward();
}

/// <summary>Callbacks of an interstitial or banner ad.</summary>
public interface IAdListener
{
    void OnAdShow();
    void OnAdShowFailed(int code, string message);
    void OnAdClick();
    void OnAdClose();
}

public sealed class AdSdkOptions
{
    /// <summary>How long a rewarded video plays before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Answer every video at once (shown, completed, rewarded, closed) without an overlay.</summary>
    public bool AnswerAtOnce { get; set; }
}

/// <summary>What the player sees while an ad plays; the SDK asks it to show and hide, and it reports the close control.</summary>
public interface IAdPresenter
{
    /// <summary>Shows the overlay. <paramref name="close"/> is what the close control calls.</summary>
    void Show(AdViewing viewing, Action close);

    /// <summary>Called every frame while shown, with the seconds left (0 once the reward is earned).</summary>
    void Update(AdViewing viewing, float secondsLeft);

    void Hide(AdViewing viewing);
}

public enum AdKind { RewardedVideo, Interstitial, Banner }

/// <summary>One ad on screen.</summary>
public sealed class AdViewing
{
    internal AdViewing(AdKind kind, int unitId, float seconds)
    {
        Kind = kind;
        UnitId = unitId;
        SecondsLeft = seconds;
    }

    public AdKind Kind { get; }
    public int UnitId { get; }
    public float SecondsLeft { get; internal set; }
    public bool Rewarded { get; internal set; }
    public bool Closed { get; internal set; }
}

/// <summary>
/// The desktop stand-in for the ad platform's SDK: the same calls, answered by an in-game overlay that counts a
/// rewarded video down and then grants its reward; closing it early grants nothing. Callbacks come from the frame loop.
/// </summary>
public sealed class AdSdk
{
    private readonly Engine _engine;
    private readonly List<(AdViewing Viewing, IVideoAdListener? Video, IAdListener? Plain)> _showing = [];
    private bool _systemAdded;

    public AdSdk(Engine engine, AdSdkOptions? options = null)
    {
        _engine = engine;
        Options = options ?? new AdSdkOptions();
    }

    public AdSdkOptions Options { get; }
    public IAdPresenter? Presenter { get; set; }
    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public IReadOnlyList<AdViewing> Showing => _showing.Select(s => s.Viewing).ToArray();

    /// <summary>The unit ids asked for, in order (tests and diagnostics).</summary>
    public List<int> Requests { get; } = [];

    public void Init(string appKey, Action onSuccess, Action<int, string> onFailed)
    {
        AppKey = appKey ?? "";
        EnsureSystem();
        IsInitialized = true;
        // The stand-in needs no key; a real platform would refuse an empty one, so say so once.
        if (AppKey.Length == 0) Log.Once(LogLevel.Info, "ads-nokey", "Ad stand-in started without an app key.");
        _engine.MainThread.Post(onSuccess);
    }

    public void ShowVideoAd(int unitId, IVideoAdListener listener)
    {
        Requests.Add(unitId);
        EnsureSystem();
        var viewing = new AdViewing(AdKind.RewardedVideo, unitId, Options.AnswerAtOnce ? 0 : Math.Max(0, Options.VideoSeconds));
        _showing.Add((viewing, listener, null));
        Call(listener.OnAdShow);
        if (Options.AnswerAtOnce || Presenter is null)
        {
            Finish(viewing);
            Close(viewing);
            return;
        }
        Presenter.Show(viewing, () => Close(viewing));
    }

    public void ShowInterstitialAd(int unitId, IAdListener listener) => ShowPlain(AdKind.Interstitial, unitId, listener);

    public void ShowBannerAd(int unitId, IAdListener listener) => ShowPlain(AdKind.Banner, unitId, listener);

    private void ShowPlain(AdKind kind, int unitId, IAdListener listener)
    {
        Requests.Add(unitId);
        var viewing = new AdViewing(kind, unitId, 0);
        Call(listener.OnAdShow);
        viewing.Closed = true;
        Call(listener.OnAdClose);
    }

    private void EnsureSystem()
    {
        if (_systemAdded) return;
        _systemAdded = true;
        _engine.AddSystem(FramePhase.Update, _ => Tick(), order: 900);
    }

    private void Tick()
    {
        if (_showing.Count == 0) return;
        float dt = _engine.Clock.UnscaledDelta; // ads play in real time, also while the game is paused
        foreach (var (viewing, _, _) in _showing.ToArray())
        {
            if (viewing.Closed) continue;
            if (!viewing.Rewarded)
            {
                viewing.SecondsLeft = Math.Max(0, viewing.SecondsLeft - dt);
                if (viewing.SecondsLeft <= 0) Finish(viewing);
            }
            Presenter?.Update(viewing, viewing.SecondsLeft);
        }
    }

    private void Finish(AdViewing viewing)
    {
        var entry = _showing.Find(s => ReferenceEquals(s.Viewing, viewing));
        if (entry.Video is null || viewing.Rewarded) return;
        viewing.Rewarded = true;
        viewing.SecondsLeft = 0;
        Call(entry.Video.OnAdComplete);
        Call(entry.Video.OnAdReward);
    }

    /// <summary>The close control: a video closed before its time earns nothing.</summary>
    public void Close(AdViewing viewing)
    {
        int index = _showing.FindIndex(s => ReferenceEquals(s.Viewing, viewing));
        if (index < 0 || viewing.Closed) return;
        var entry = _showing[index];
        _showing.RemoveAt(index);
        viewing.Closed = true;
        Presenter?.Hide(viewing);
        if (entry.Video is not null) Call(entry.Video.OnAdClose);
    }

    private static void Call(Action callback)
    {
        try { callback(); }
        catch (Exception ex) { Log.Error("Exception in ad callback", ex); }
    }
}
