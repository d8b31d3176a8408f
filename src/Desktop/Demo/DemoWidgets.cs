/*
 * Builds the demo's toolkit screen in one call: a canvas with a title, a sample panel and a list
 * of 20 rows that scrolls inside a mask. Create works from the outside in, because a node needs
 * its parent to exist, and hands the viewport and content to the ScrollView last. It keeps no
 * static state; the caller gets the canvas root.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace OrvDesktop.Demo;

/// <summary>The toolkit half of the demo: Chinese labels with colour runs, generated art and a scrolling list.</summary>
public static class DemoWidgets
{
    public const string SampleText = "第1天 06:00 <color=#D73F18>金钱不足</color> 当前地块还未开放 一穷二白 1.23万";

    public static SceneObject Create(Engine engine)
    {
        var root = new SceneObject("DemoCanvas");
        root.UsePlacement<RectPlacement>();
        root.AddComponent<Canvas>().SortingOrder = 10;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasInput>();
        // DemoPages.Create adds CanvasInput but no dispatcher, so this one stands for both
        // canvases when they run together.
        new SceneObject("DemoEvents").AddComponent<PointerDispatcher>();

        var title = Node("Title", root, new(0, 1), new(1, 1), new(0, -110), new(-80, 120));
        Text(title, "人生大亨 · 界面演示", 64, Color.White, Alignment.Center);

        var sample = Node("Sample", root, new(0, 1), new(1, 1), new(0, -390), new(-120, 180));
        Picture(sample, "Assets/Art/UI/Textures/Common/panel_card.png");
        Text(Node("Text", sample.Object, Vector2.Zero, Vector2.One, Vector2.Zero, new(-60, -30)), SampleText, 44, new Color(0.25f, 0.2f, 0.15f), Alignment.Center);

        // A list of rows inside a masked viewport at the bottom of the screen.
        var view = Node("List", root, new(0, 0), new(1, 0), new(0, 230), new(-120, 380));
        Picture(view, "Assets/Art/UI/Textures/Common/panel_window.png");
        var viewport = Node("Viewport", view.Object, Vector2.Zero, Vector2.One, Vector2.Zero, new(-60, -60));
        viewport.Object.AddComponent<RectMask>();
        // The height is the row count times the row pitch and must follow the loop below. The top
        // pivot hangs the content from the viewport's upper edge, so the list opens at its first
        // row.
        var content = Node("Content", viewport.Object, new(0, 1), new(1, 1), Vector2.Zero, new(0, 20 * 96), pivot: new(0.5f, 1));
        for (int i = 0; i < 20; i++)
        {
            // Row centres lie half a pitch down and then 96 apart: row 0 covers 6 to 90, and row
            // 19 ends at 1914, inside the 1920 of content.
            var row = Node($"Row{i}", content.Object, new(0, 1), new(1, 1), new(0, -48 - i * 96), new(-20, 84));
            Picture(row, "Assets/Art/UI/Textures/Common/panel_inner.png");
            Text(Node("Text", row.Object, Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, 0)),
                $"第{i + 1}名  资产 {(i + 1) * 1234567:N0}", 38, new Color(0.3f, 0.22f, 0.12f), Alignment.Left);
        }
        var scroll = view.Object.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return root;
    }

    private static RectPlacement Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.AnchorMin = anchorMin;
        rp.AnchorMax = anchorMax;
        // Without a pivot argument the placement keeps its default.
        if (pivot is { } p) rp.Pivot = p;
        rp.SizeDelta = size;
        rp.AnchoredPosition = position;
        return rp;
    }

    private static void Picture(RectPlacement rp, string sprite)
    {
        var image = rp.Object.AddComponent<Image>();
        image.Sprite = rp.Object.Engine.Assets.Load<Sprite>(sprite);
        image.Kind = ImageKind.Sliced;
    }

    private static void Text(RectPlacement rp, string text, int size, Color color, Alignment alignment)
    {
        var label = rp.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
    }
}
