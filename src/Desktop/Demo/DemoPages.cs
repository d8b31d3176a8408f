/*
 * Builds the demo's tabbed pages and runs the two-finger zoom on the last of them.
 * DemoPages.Create makes a canvas, three page trees and then the tab buttons, whose clicks go to
 * one local function that activates at most one page. The page builders share small helpers for
 * placement, pictures, labels and buttons; once they return, event handlers and components carry
 * the behaviour. PinchZoom is such a component: its per-frame method turns the distance between
 * two touches into a scale, while finger events move its markers. It subscribes when enabled and
 * unsubscribes when disabled, so switching tabs starts and stops it.
 */
using System.Numerics;
using Platform;
using Platform.Imaging;
using Platform.UI;

namespace OrvDesktop.Demo;

/// <summary>
/// The engine pages of the toolkit demo, under a row of tabs: a scratch card with its revealed share, the lottery digit
/// sheets, and a picture that zooms with two fingers (Ctrl and the mouse, or the wheel, on a desktop). The first tab
/// shows the toolkit screen underneath.
/// </summary>
public static class DemoPages
{
    public const string YellowDigits = "Assets/Art/UI/Textures/LotteryTicket/Lott_num_y.png";
    public const string BlackDigits = "Assets/Art/UI/Textures/LotteryTicket/Lott_num_b.png";
    private static readonly string[] TabNames = ["界面", "刮刮卡", "数字", "双指"];
    private static readonly Color Ink = new(0.25f, 0.2f, 0.15f);

    public static SceneObject Create(Engine engine)
    {
        var root = new SceneObject("DemoPages");
        root.UsePlacement<RectPlacement>();
        // DemoWidgets sorts its canvas at 10; with a lower order than that, the pages would lie
        // under the toolkit screen.
        root.AddComponent<Canvas>().SortingOrder = 20;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasInput>();

        // Slot 0 stays null because the first tab has no page of its own, which is why the page
        // loop in Show starts at 1.
        var pages = new SceneObject[TabNames.Length];
        pages[1] = ScratchPage(engine, root);
        pages[2] = DigitsPage(engine, root);
        pages[3] = PinchPage(root);
        var tabs = new Button[TabNames.Length];
        // Show(2) activates the digit page alone and turns tab 2 yellow; Show(0) matches no page,
        // so all three are hidden and the toolkit screen is seen. It walks the whole tabs array,
        // so it may run only once that array is filled.
        void Show(int page)
        {
            for (int i = 1; i < pages.Length; i++) pages[i].SetActive(i == page);
            for (int i = 0; i < tabs.Length; i++)
                tabs[i].Object.GetComponent<Image>()!.Sprite = engine.Assets.Load<Sprite>(
                    i == page ? "Assets/Art/UI/Textures/Common/btn_yellow_s.png" : "Assets/Art/UI/Textures/Common/btn_blue_s.png");
        }
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A for loop has a single i for all its passes, so handlers capturing i itself would
            // call Show(4) after the loop, hiding the pages and highlighting no tab.
            int page = i;
            var tab = Node($"Tab{i}", root, new(0, 1), new(0, 1), new(150 + i * 260, -245), new(240, 100));
            tabs[i] = ButtonOn(tab, TabNames[i], () => Show(page));
        }
        Show(0);
        return root;
    }

    // ----- the scratch card -----

    private static SceneObject ScratchPage(Engine engine, SceneObject root)
    {
        var page = Page("ScratchPage", root);
        Text(Node("Hint", page, new(0, 1), new(1, 1), new(0, -80), new(-120, 80)), "按住鼠标刮开银色涂层", 46, Ink, Alignment.Center);

        var card = Node("Card", page, new(0.5f, 1), new(0.5f, 1), new(0, -470), new(940, 560));
        Picture(card, "Assets/Art/UI/Textures/Common/panel_card.png");
        Text(Node("Prize", card.Object, Vector2.Zero, Vector2.One, new(0, 40), new(-100, -200)), "<color=#D73F18>恭喜中奖</color>", 96, Ink, Alignment.Center);
        Text(Node("Amount", card.Object, Vector2.Zero, Vector2.One, new(0, -90), new(-100, -300)), "奖金 8,888 元", 64, Ink, Alignment.Center);

        var cover = Node("Cover", card.Object, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(820, 440)).Object.AddComponent<Image>();
        // The texture has nearly the shape of the 820 by 440 image (1.862 against 1.864), so it is
        // enlarged about 1.6 times without visible distortion.
        cover.Sprite = new Sprite(SilverCover(512, 275), "silver cover");

        var share = Text(Node("Share", page, new(0, 1), new(1, 1), new(0, -830), new(-120, 80)), "已刮开 0%", 52, Ink, Alignment.Center);
        var layer = new SceneObject("ScratchCard", page.Object).AddComponent<ScratchLayer>();
        layer.BrushSize = 90;
        layer.Attach(cover);
        // Asking IsCompleted here keeps the finished wording if a progress report arrives after
        // the Completed handler has written it.
        layer.Progress.Add(f => share.Text = layer.IsCompleted ? $"刮完了！已刮开 {Percent(f)}" : $"已刮开 {Percent(f)}");
        layer.Completed.Add(f =>
        {
            share.Text = $"刮完了！已刮开 {Percent(f)}";
            Log.Info($"Demo scratch card completed at {Percent(f)}");
        });

        ButtonOn(Node("RevealAll", page, new(0.5f, 1), new(0.5f, 1), new(-220, -960), new(380, 120)), "全部刮开", layer.RevealAll, "btn_green");
        ButtonOn(Node("CoverAll", page, new(0.5f, 1), new(0.5f, 1), new(220, -960), new(380, 120)), "重新覆盖", layer.CoverAll, "btn_red");
        // The variable page is the inner Content node; its parent is the opaque page object, which
        // Show must switch. Returning Content would leave the background covering the toolkit
        // screen.
        return page.Object.Parent!;
    }

    /// <summary>
    /// Expects a share from 0 to 1 and rounds to a whole percent: 0.456 gives 46%. A share of 0.996
    /// already reads 100%, so the text does not prove completion.
    /// </summary>
    private static string Percent(float f) => FormattableString.Invariant($"{f * 100:0}%");

    /// <summary>A brushed-silver cover with a few sparkles, drawn once.</summary>
    private static Texture SilverCover(int w, int h)
    {
        var image = new RgbaImage(w, h);
        var painter = new Painter(image);
        painter.Fill(Shapes.RoundedRectangle(0, 0, w, h, 28), new LinearGradient(new(0, 0), new(w, h),
            new Rgba(0xE9, 0xEC, 0xF2), new Rgba(0xB7, 0xBE, 0xCC), new Rgba(0xDD, 0xE1, 0xEA), new Rgba(0x9E, 0xA6, 0xB6)));
        // Stripes climb at 45 degrees from (i, h) to (i + h, 0). Starting at -h lets the first one
        // end in the top left corner; starting at 0 would leave the upper left triangle bare.
        for (int i = -h; i < w; i += 36)
            painter.Stroke(VectorPath.Parse(FormattableString.Invariant($"M {i} {h} L {i + h} 0")), 6, Paint.Solid(new Rgba(255, 255, 255, 40)));
        var star = Paint.Solid(new Rgba(255, 255, 255, 200));
        foreach (var (x, y, r) in new[] { (70f, 60f, 16f), (430f, 80f, 12f), (260f, 210f, 18f), (120f, 220f, 10f), (400f, 220f, 14f) })
            painter.Fill(Shapes.Star(x, y, r, r / 4, 4), star);
        return new Texture(w, h, image.Pixels, "silver cover");
    }

    // ----- the digit sheets -----

    private static SceneObject DigitsPage(Engine engine, SceneObject root)
    {
        var page = Page("DigitsPage", root);
        Text(Node("Hint", page, new(0, 1), new(1, 1), new(0, -80), new(-120, 80)), "彩票数字图集：0–9、万、亿、兆和小数点", 46, Ink, Alignment.Center);
        var yellow = engine.Assets.Load<SpriteAtlas>(YellowDigits);
        var black = engine.Assets.Load<SpriteAtlas>(BlackDigits);

        var red = Node("Red", page, new(0.5f, 1), new(0.5f, 1), new(0, -500), new(960, 620));
        red.Object.AddComponent<Image>().Color = new Color(0.75f, 0.16f, 0.13f);
        string[] amounts = ["0123456789", "1234.5", "12.35万", "2.5亿", "12兆"];
        // Rows are 100 high and 118 apart, from -70 down to -542, which leaves 18 between them.
        for (int i = 0; i < amounts.Length; i++)
            DigitRow(Node($"Row{i}", red.Object, new(0.5f, 1), new(0.5f, 1), new(0, -70 - i * 118), new(900, 100)), yellow, amounts[i]);

        var cream = Node("Cream", page, new(0.5f, 1), new(0.5f, 1), new(0, -1000), new(960, 260));
        Picture(cream, "Assets/Art/UI/Textures/Common/panel_card.png");
        DigitRow(Node("Numbers", cream.Object, new(0.5f, 1), new(0.5f, 1), new(0, -80), new(900, 100)), black, "0123456789");
        DigitRow(Node("Ticket", cream.Object, new(0.5f, 1), new(0.5f, 1), new(0, -180), new(900, 100)), black, "07 42 799");
        return page.Object.Parent!;
    }

    /// <summary>The sheet index of a character: digits, then 万, 亿, 兆, then the point.</summary>
    private static int SheetIndex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        '万' => 10,
        '亿' => 11,
        '兆' => 12,
        '.' => 13,
        _ => -1,
    };

    /// <summary>One image per character, side by side at the sprites' proportions, centred in the row; spaces leave a gap.</summary>
    private static void DigitRow(RectPlacement row, SpriteAtlas? sheet, string text)
    {
        if (sheet is null) return;
        // Sprite 0 sets the scale for the whole row, so proportions hold for sprites as tall as
        // that one.
        float height = row.SizeDelta.Y, scale = height / sheet[0].Height;
        // The total comes first so that the row can start at minus half of it. A character without
        // a sheet index counts as half a digit 0. If digits come out 60 wide, "07 42 799" takes 7
        // × 60 + 2 × 30 = 480 and starts at -240. The loop below repeats this width rule; change
        // both together or the row drifts off centre.
        float width = text.Sum(c => SheetIndex(c) is var i and >= 0 ? sheet[i].Width * scale : sheet[0].Width * scale * 0.5f);
        float x = -width / 2;
        foreach (char c in text)
        {
            int index = SheetIndex(c);
            float w = index >= 0 ? sheet[index].Width * scale : sheet[0].Width * scale * 0.5f;
            if (index >= 0)
                Node($"{c}", row.Object, new(0.5f, 0.5f), new(0.5f, 0.5f), new(x + w / 2, 0), new(w, height)).Object.AddComponent<Image>().Sprite = sheet[index];
            x += w;
        }
    }

    // ----- two fingers -----

    private static SceneObject PinchPage(SceneObject root)
    {
        var page = Page("PinchPage", root);
        Text(Node("Hint", page, new(0, 1), new(1, 1), new(0, -80), new(-100, 80)), "双指缩放：按住 Ctrl 拖动鼠标，或滚动滚轮", 44, Ink, Alignment.Center);
        var frame = Node("Frame", page, new(0.5f, 1), new(0.5f, 1), new(0, -780), new(900, 1200));
        Picture(frame, "Assets/Art/UI/Textures/Common/panel_window.png");
        var view = Node("View", frame.Object, Vector2.Zero, Vector2.One, Vector2.Zero, new(-60, -60));
        view.Object.AddComponent<RectMask>();
        // The masked view is 840 by 1140, so at 1× the picture box matches its width and is cut
        // off in height.
        var picture = Node("Picture", view.Object, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(840, 1820));
        var image = picture.Object.AddComponent<Image>();
        image.Sprite = page.Object.Engine.Assets.Load<Sprite>("Assets/Art/UI/Textures/Main/lobby_bg.png");
        image.PreserveAspect = true;
        var scale = Text(Node("Scale", page, new(0, 1), new(1, 1), new(0, -1440), new(-120, 80)), "缩放 1.00×", 52, Ink, Alignment.Center);
        // Sitting on the page content, the component is enabled and disabled along with the page.
        // Its fields are filled only after it has been added, so its methods must accept them as
        // null.
        var zoom = page.Object.AddComponent<PinchZoom>();
        zoom.Target = picture;
        zoom.Readout = scale;
        zoom.Markers = page;
        return page.Object.Parent!;
    }

    /// <summary>
    /// Nests two stretched nodes and returns the inner one. The outer is 190 shorter than the
    /// canvas and moved down 95, so its top lies 190 down and its bottom stays flush; the inner
    /// loses another 110 the same way. The tabs, reaching from 195 to 295, fit the band between.
    /// </summary>
    private static RectPlacement Page(string name, SceneObject root)
    {
        // Opaque from the title down (the tabs lie on top), over the toolkit screen; the content starts below the tabs.
        var page = Node(name, root, Vector2.Zero, Vector2.One, new(0, -95), new(0, -190));
        page.Object.AddComponent<Image>().Color = new Color(0.957f, 0.937f, 0.902f);
        return Node("Content", page, Vector2.Zero, Vector2.One, new(0, -55), new(0, -110));
    }

    /// <summary>
    /// With equal anchors, size is the node's own size; along an axis where they differ, it is
    /// added to the stretched span. Anchors (0, 1) to (1, 1) with size (-120, 80) give a strip 80
    /// high and 120 narrower than its parent.
    /// </summary>
    private static RectPlacement Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.AnchorMin = anchorMin;
        rp.AnchorMax = anchorMax;
        rp.SizeDelta = size;
        rp.AnchoredPosition = position;
        return rp;
    }

    private static RectPlacement Node(string name, RectPlacement parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        Node(name, parent.Object, anchorMin, anchorMax, position, size);

    private static void Picture(RectPlacement rp, string sprite)
    {
        var image = rp.Object.AddComponent<Image>();
        image.Sprite = rp.Object.Engine.Assets.Load<Sprite>(sprite);
        image.Kind = ImageKind.Sliced;
    }

    private static Label Text(RectPlacement rp, string text, int size, Color color, Alignment alignment)
    {
        var label = rp.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Keeps the label out of pointer hits, so a press on the text reaches the button or
        // surface beneath it.
        label.RaycastTarget = false;
        return label;
    }

    private static Button ButtonOn(RectPlacement rp, string text, Action onClick, string sprite = "btn_blue_s")
    {
        // Show later fetches this Image from the tab's object and relies on it being there.
        Picture(rp, $"Assets/Art/UI/Textures/Common/{sprite}.png");
        var button = rp.Object.AddComponent<Button>();
        button.Clicked.Add(onClick);
        Text(Node("Text", rp.Object, Vector2.Zero, Vector2.One, new(0, 4), Vector2.Zero), text, 44, Color.White, Alignment.Center);
        return button;
    }
}

/// <summary>
/// Zooms a picture with two fingers (1× to 3×, by the change of their distance) and marks each finger with a coin,
/// moved by the finger-gesture service. While it is shown, it asks for a pinch, so a desktop's wheel zooms it too.
/// </summary>
public sealed class PinchZoom : Component
{
    public RectPlacement? Target;
    public Label? Readout;
    public RectPlacement? Markers;

    /// <summary>
    /// Keyed by finger id. A lifted finger's marker is hidden but kept, and the next finger with
    /// that id reuses it.
    /// </summary>
    private readonly Dictionary<int, RectPlacement> _markers = [];
    private float _scale = 1f;
    /// <summary>
    /// This and _startScale are recorded when a pinch begins and count only while _pinching is
    /// true.
    /// </summary>
    private float _startDistance;
    private bool _pinching;
    private float _startScale = 1f;

    public float Scale => _scale;

    /// <summary>Screen pixels of spread that add 1× to the zoom.</summary>
    public float PixelsPerStep = 300f;

    protected override void OnEnabled()
    {
        Engine.Input.AskForPinch(this);
        var gestures = FingerGestures.Of(Engine);
        gestures.FingerDown.Add(Place);
        gestures.FingerUpdate.Add(Place);
        gestures.FingerUp.Add(Lift);
    }

    protected override void OnDisabled()
    {
        Engine.Input.AskForPinch(this, false);
        var gestures = FingerGestures.Of(Engine);
        gestures.FingerDown.Remove(Place);
        gestures.FingerUpdate.Remove(Place);
        gestures.FingerUp.Remove(Lift);
        // FingerUp is no longer heard from here on, so a finger lifted later could not hide its
        // own marker.
        foreach (var m in _markers.Values) m.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        int held = 0;
        Vector2 a = default, b = default;
        foreach (var t in input.Touches)
        {
            // Counting a touch in its last phase would keep the pinch going for a finger that is
            // gone.
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (held == 0) a = t.Position; else if (held == 1) b = t.Position;
            held++;
        }
        // Fewer or more than two fingers end the pinch; the next one continues from the current
        // zoom.
        if (held != 2)
        {
            _pinching = false;
            return;
        }
        // A pinch begun at 1.5× with 200 pixels between the fingers gives 1.5 + 150 / 300 = 2× at
        // 350 pixels. The start values stay fixed meanwhile, so spread beyond the 3× limit must be
        // undone before the picture shrinks. PixelsPerStep is the divisor and must stay above
        // zero.
        float distance = Vector2.Distance(a, b);
        if (!_pinching)
        {
            // The first frame with two fingers only records the starting point, so the picture
            // does not jump.
            _pinching = true;
            _startDistance = distance;
            _startScale = _scale;
            return;
        }
        // By the change of distance, not its ratio: a mirrored finger starts on top of the pointer.
        _scale = Math.Clamp(_startScale + (distance - _startDistance) / PixelsPerStep, 1f, 3f);
        if (Target is not null) Target.Object.Placement.LocalScale = new Vector3(_scale, _scale, 1);
        if (Readout is not null) Readout.Text = $"缩放 {_scale:0.00}×";
    }

    private void Place(Finger finger)
    {
        // Runs for first contact and for moves alike; a position that cannot be mapped leaves the
        // marker as it was.
        if (Markers is null || !Markers.ScreenToLocal(finger.ScreenPosition, out var local)) return;
        if (!_markers.TryGetValue(finger.Id, out var marker))
        {
            marker = new SceneObject($"Finger{finger.Id}", Markers.Object).UsePlacement<RectPlacement>();
            marker.SizeDelta = new Vector2(90, 90);
            var image = marker.Object.AddComponent<Image>();
            image.Sprite = Engine.Assets.Load<Sprite>("Assets/Art/UI/Textures/Common/icon_coin.png");
            // The coin sits right under the finger and would otherwise catch the pointer itself.
            image.RaycastTarget = false;
            _markers[finger.Id] = marker;
        }
        // A reused marker was hidden by Lift or OnDisabled and has to be shown again.
        marker.Object.SetActive(true);
        marker.AnchoredPosition = local;
    }

    private void Lift(Finger finger)
    {
        if (_markers.TryGetValue(finger.Id, out var marker)) marker.Object.SetActive(false);
    }
}
