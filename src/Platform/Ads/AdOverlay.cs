using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Platform.Ads;

/// <summary>
/// The stand-in's ad on screen: a dim layer over the whole screen that takes every pointer event, and a panel with a
/// title, the seconds left (or that the reward was earned) and a close control. Each viewing gets its own root canvas,
/// sorted above every other canvas and kept across scene loads until the viewing is hidden.
/// </summary>
public sealed class AdOverlay : IAdPresenter
{
    /// <summary>The sorting order of the overlay's canvas: above any window layer.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The name of each overlay's root object; its parts are "Dim", "Panel/Title", "Panel/Countdown" and "Panel/Close".</summary>
    public const string RootName = "AdOverlay";

    private readonly Engine _engine;
    private readonly Dictionary<AdViewing, Shown> _shown = new(ReferenceEqualityComparer.Instance);

    public AdOverlay(Engine engine) => _engine = engine;

    public string Title { get; set; } = "广告";

    /// <summary>The countdown text; {0} is the whole seconds left, rounded up.</summary>
    public string SecondsLeftFormat { get; set; } = "剩余 {0} 秒";

    public string RewardedText { get; set; } = "奖励已获得";

    public string CloseText { get; set; } = "关闭";

    public Color DimColor { get; set; } = new(0, 0, 0, 0.75f);

    public Color PanelColor { get; set; } = new(0.15f, 0.17f, 0.22f);

    public Color CloseColor { get; set; } = new(0.85f, 0.3f, 0.25f);

    private sealed record Shown(SceneObject Root, Label Countdown);

    public void Show(AdViewing viewing, Action close)
    {
        Hide(viewing);
        var root = new SceneObject(RootName, parent: null);
        root.KeepAcrossScenes();
        root.UsePlacement<RectPlacement>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasInput>();
        // Without a dispatcher nothing could press the close control.
        if (UiSystem.Of(_engine).Dispatcher is null) root.AddComponent<PointerDispatcher>();

        var dim = Node("Dim", root, Vector2.Zero);
        dim.AnchorMin = Vector2.Zero;
        dim.AnchorMax = Vector2.One;
        dim.Object.AddComponent<Image>().Color = DimColor;

        var panel = Node("Panel", root, new Vector2(900, 640));
        panel.Object.AddComponent<Image>().Color = PanelColor;
        TextOn(Node("Title", panel.Object, new Vector2(860, 120), new Vector2(0, 220)), Title, 72);
        var countdown = TextOn(Node("Countdown", panel.Object, new Vector2(860, 120), new Vector2(0, 40)), "", 56);

        var closeNode = Node("Close", panel.Object, new Vector2(360, 130), new Vector2(0, -200));
        closeNode.Object.AddComponent<Image>().Color = CloseColor;
        closeNode.Object.AddComponent<Button>().Clicked.Add(close);
        var closeText = Node("Text", closeNode.Object, Vector2.Zero);
        closeText.AnchorMin = Vector2.Zero;
        closeText.AnchorMax = Vector2.One;
        TextOn(closeText, CloseText, 56).RaycastTarget = false;

        _shown[viewing] = new Shown(root, countdown);
        Update(viewing, viewing.SecondsLeft);
    }

    public void Update(AdViewing viewing, float secondsLeft)
    {
        if (!_shown.TryGetValue(viewing, out var shown)) return;
        shown.Countdown.Text = viewing.Rewarded || secondsLeft <= 0
            ? RewardedText
            : string.Format(CultureInfo.InvariantCulture, SecondsLeftFormat, (int)MathF.Ceiling(secondsLeft));
    }

    public void Hide(AdViewing viewing)
    {
        if (!_shown.Remove(viewing, out var shown)) return;
        shown.Root.Destroy();
    }

    private static RectPlacement Node(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.SizeDelta = size;
        rp.AnchoredPosition = position;
        return rp;
    }

    private static Label TextOn(RectPlacement node, string text, int size)
    {
        var label = node.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = Alignment.Center;
        label.Color = Color.White;
        label.RichText = false;
        return label;
    }
}
