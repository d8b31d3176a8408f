/*
 * Loads windows, sprites and atlases from in-memory files and checks what is built, drawn, clicked
 * and reported. The constructor installs a simple image decoder and adds a panel picture and an
 * atlas; the Window template refers to these by path and binds references into WindowProbe's
 * fields. A window is instantiated under the scene's root, and the next step lays it out and runs
 * the probe's first-frame hook, so clicks count only after that step. The other tests feed bad
 * input: a bad template throws, while a bad image or atlas loads as null and is reported in the
 * host's log.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A window's own script: references bound by the template.</summary>
public sealed class WindowProbe : Component
{
    /// <summary>
    /// Filled by name from the WindowProbe entry in Window, so a field and its key there must be
    /// renamed together. That entry also spells out the class with its namespace.
    /// </summary>
    public Button? okButton;
    public Label? title;
    public RectPlacement? panel;
    public AlphaGroup? group;
    public int clicks;

    /// <summary>
    /// Runs after the template has bound okButton, so the button can be used here.
    /// </summary>
    protected internal override void OnFirstFrame() => okButton!.Clicked.Add(() => clicks++);
}

public sealed class TemplateTests : IDisposable
{
    private readonly UiScene _ui = new();
    // The decoder is process-wide: later tests get the real one back.
    private readonly Func<byte[], (int, int, byte[])>? _decoder = UiContent.ImageDecoder;

    /// <summary>
    /// Field initialisers run before this body, so _decoder already holds the previous decoder when
    /// it is replaced here.
    /// </summary>
    public TemplateTests()
    {
        // Stand-in image files: width, height, then RGBA bytes.
        UiContent.ImageDecoder = bytes => (bytes[0], bytes[1], bytes[2..]);
        var assets = _ui.Engine.Assets;
        assets.AddFile("Assets/Art/UI/panel.png", Pixels(30, 30, 255));
        // 64 × 32 pixels hold the atlas's two 32 × 32 sprites side by side.
        assets.AddFile("Assets/Art/Atlas/common.png", Pixels(64, 32, 255));
        // A rect is x, y, width and height. Templates address a sprite as path#name, as in
        // Common.spriteatlas#button.
        assets.AddFile("Assets/Art/Atlas/Common.spriteatlas", """
            { "texture": "Assets/Art/Atlas/common.png",
              "sprites": [ { "name": "button", "rect": [0, 0, 32, 32], "border": [8, 8, 8, 8] },
                           { "name": "star", "rect": [32, 0, 32, 32], "pivot": [0.5, 0] } ] }
            """);
    }

    public void Dispose()
    {
        // Also undoes the null that one of the tests sets.
        UiContent.ImageDecoder = _decoder;
        _ui.Dispose();
    }

    /// <summary>
    /// Builds a file that the decoder above can read. Width and height must each fit in one byte,
    /// so 255 is the largest size.
    /// </summary>
    private static byte[] Pixels(int w, int h, byte alpha)
    {
        var b = new byte[2 + w * h * 4];
        b[0] = (byte)w;
        b[1] = (byte)h;
        // Alpha is the fourth byte of a pixel, after the two size bytes: pixel 1 has it at 2 + 4 +
        // 3 = 9. The colour bytes stay zero.
        for (int i = 0; i < w * h; i++) b[2 + i * 4 + 3] = alpha;
        return b;
    }

    /// <summary>
    /// Mixes the forms the loader has to accept: a comment line, colours as hex text and as
    /// numbers, short type names and a full one. A $ref is a path from the object that holds it,
    /// with "." for that object itself. Broken names a sprite file that the tests do not add, which
    /// the error check relies on.
    /// </summary>
    private const string Window = """
        // A dialog as the window manager would instantiate it.
        { "name": "Dialog",
          "placement": { "$type": "RectPlacement", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
          "components": [
            { "$type": "AlphaGroup", "Alpha": 1 },
            { "$type": "Image", "Color": "#00000080" },
            { "$type": "Platform.Tests.UI.WindowProbe", "okButton": { "$ref": "Panel/Ok", "$type": "Button" },
              "title": { "$ref": "Panel/Title", "$type": "Label" }, "panel": { "$ref": "Panel" }, "group": { "$ref": ".", "$type": "AlphaGroup" } }
          ],
          "children": [
            { "name": "Panel", "placement": { "$type": "RectPlacement", "SizeDelta": [800, 600] },
              "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/UI/panel.png" }, "Kind": "Sliced", "Color": [1, 1, 1, 0.5] },
                              { "$type": "VerticalLayout", "Padding": { "Top": 40, "Left": 20, "Right": 20 }, "Spacing": 30,
                                "ChildAlignment": "Top", "ControlChildWidth": true, "ExpandChildWidth": true } ],
              "children": [
                { "name": "Title", "placement": { "$type": "RectPlacement", "SizeDelta": [0, 60] },
                  "components": [ { "$type": "Label", "Text": "<color=#D73F18>提示</color>", "FontSize": 48, "Alignment": "Center" },
                                  { "$type": "Outline", "EffectColor": "#000000FF", "Distance": [2, -2] } ] },
                { "name": "Ok", "placement": { "$type": "RectPlacement", "SizeDelta": [0, 120] },
                  "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/Atlas/Common.spriteatlas#button" }, "Kind": "Sliced" },
                                  { "$type": "Button", "PressedColor": "#C8C8C8FF" } ],
                  "children": [ { "name": "Text", "placement": { "$type": "RectPlacement", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                                  "components": [ { "$type": "Label", "Text": "确定", "Alignment": "Center" } ] } ] },
                { "name": "Star", "placement": { "$type": "RectPlacement", "SizeDelta": [64, 64] },
                  "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/Atlas/Common.spriteatlas#star" },
                                    "Kind": "Filled", "FillMethod": "Radial360", "FillAmount": 0.5, "AlphaHitThreshold": 0.5 } ] },
                { "name": "Broken", "placement": { "$type": "RectPlacement", "SizeDelta": [64, 64] },
                  "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/UI/missing.png" } } ] }
              ] }
          ] }
        """;

    [Fact]
    public void A_window_template_builds_binds_draws_and_answers_clicks()
    {
        _ui.Engine.Assets.AddFile("Assets/Art/UI/Prefabs/Dialog.prefab", Window);
        var dialog = _ui.Engine.Assets.LoadTemplate("Assets/Art/UI/Prefabs/Dialog.prefab").Instantiate(_ui.Root);
        var probe = dialog.GetComponent<WindowProbe>()!;
        Assert.Same(dialog.FindChild("Panel/Ok")!.GetComponent<Button>(), probe.okButton);
        Assert.Same(dialog.FindChild("Panel")!.Placement, probe.panel);
        Assert.Same(dialog.GetComponent<AlphaGroup>(), probe.group);
        // Hex 80 is 128, so "#00000080" is black with an alpha of 128 / 255.
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), dialog.GetComponent<Image>()!.Color);
        var panelImage = dialog.FindChild("Panel")!.GetComponent<Image>()!;
        // The width comes from the first byte of the image file, the name from the file name
        // without its extension.
        Assert.Equal(30, panelImage.Sprite!.Width);
        Assert.Equal("panel", panelImage.Sprite.Name);
        var star = dialog.FindChild("Panel/Star")!.GetComponent<Image>()!;
        Assert.Equal(new Vector2(0.5f, 0), star.Sprite!.Pivot);
        Assert.Equal(new Vector4(8, 8, 8, 8), dialog.FindChild("Panel/Ok")!.GetComponent<Image>()!.Sprite!.Border);

        // The window's first frame: layout runs and WindowProbe adds its listener, which the click
        // below depends on.
        _ui.Step();
        // The title's colour tag is markup and does not count as visible text.
        Assert.Equal(["提示", "确定"], _ui.Driver.VisibleTexts());
        // Laid out by the panel's vertical layout: 760 wide, under the padding and the title.
        var ok = _ui.Driver.ScreenRect("Canvas/Dialog/Panel/Ok");
        // The 800 × 600 panel is centred on the screen, so it starts at (140, 870). Left padding
        // gives x 140 + 20 = 160 and both sides leave a width of 800 - 40 = 760; y adds top
        // padding, title height and spacing to reach 1000.
        Assert.Equal(new System.Drawing.RectangleF(160, 870 + 40 + 60 + 30, 760, 120), ok);
        _ui.Driver.Click("Canvas/Dialog/Panel/Ok");
        Assert.Equal(1, probe.clicks);

        // The missing sprite draws nothing and is reported once, however often the window is made; the rest works.
        Assert.False(_ui.Driver.IsDrawn("Canvas/Dialog/Panel/Broken"));
        // Loads and builds the window a second time and drops it, so that a repeated report would
        // be counted below.
        _ui.Engine.Assets.LoadTemplate("Assets/Art/UI/Prefabs/Dialog.prefab").Instantiate(_ui.Root).Destroy();
        Assert.Single(_ui.Host.Log.Errors, e => e.Contains("Dialog.prefab") && e.Contains("missing.png"));

        // A clone is a separate window: its button has no listeners of the original.
        var copy = dialog.Clone(_ui.Root);
        // No step has run since the clone was made, so its own probe has not added a listener yet;
        // one found here would have been copied.
        Assert.Equal(0, copy.FindChild("Panel/Ok")!.GetComponent<Button>()!.Clicked.Count);
        Assert.Equal(1, probe.okButton!.Clicked.Count);
    }

    /// <summary>
    /// The cases are a hex colour that is too short, a colour with two numbers, a word that is not
    /// an alignment, and a field that Image does not have.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Image", "Color": "#12" }""", "Color")]
    [InlineData("""{ "$type": "Image", "Color": [1, 1] }""", "Color")]
    [InlineData("""{ "$type": "Label", "Alignment": "Middle" }""", "Alignment")]
    [InlineData("""{ "$type": "Image", "Tilt": 3 }""", "Tilt")]
    public void Bad_values_in_a_template_name_the_file_and_the_field(string component, string field)
    {
        // With $$ the double braces insert the component, while single braces stay part of the
        // JSON.
        _ui.Engine.Assets.AddFile("Assets/Bad.prefab", $$"""{ "name": "Bad", "components": [ {{component}} ] }""");
        // Loading and instantiating are both inside the check, so the error may come from either.
        var error = Assert.Throws<ContentException>(() => _ui.Engine.Assets.LoadTemplate("Assets/Bad.prefab").Instantiate(_ui.Root));
        Assert.Contains("Assets/Bad.prefab", error.Message);
        Assert.Contains(field, error.Message);
        // A failed build must leave no half-made object under the root.
        Assert.Null(_ui.Root.FindChild("Bad"));
    }

    [Fact]
    public void Broken_images_and_atlases_load_as_nothing_with_a_clear_error()
    {
        var assets = _ui.Engine.Assets;
        // Claims 4 × 4 pixels, which take 64 bytes, but carries three.
        assets.AddFile("Assets/Art/bad.png", new byte[] { 4, 4, 1, 2, 3 });
        // The sprite runs from x 60 to 92, past the picture's width of 64.
        assets.AddFile("Assets/Art/Atlas/Bad.spriteatlas", """{ "texture": "Assets/Art/Atlas/common.png", "sprites": [ { "name": "x", "rect": [60, 0, 32, 32] } ] }""");
        assets.AddFile("Assets/Art/Atlas/Junk.spriteatlas", "{ not json");
        Assert.Null(assets.Load<Sprite>("Assets/Art/bad.png"));
        Assert.Null(assets.Load<SpriteAtlas>("Assets/Art/Atlas/Bad.spriteatlas"));
        Assert.Null(assets.Load<SpriteAtlas>("Assets/Art/Atlas/Junk.spriteatlas"));
        // The atlas has no sprite of this name, so the part after # finds nothing and the result
        // is null.
        Assert.Null(assets.Load<Sprite>("Assets/Art/Atlas/Common.spriteatlas#nothing"));
        Assert.Contains(_ui.Host.Log.Errors, e => e.Contains("Assets/Art/bad.png"));
        Assert.Contains(_ui.Host.Log.Errors, e => e.Contains("sprite 'x' lies outside"));
        Assert.Contains(_ui.Host.Log.Errors, e => e.Contains("Junk.spriteatlas"));

        // The file added next has a new path, so no earlier load can answer for it and the missing
        // decoder must show.
        UiContent.ImageDecoder = null;
        assets.AddFile("Assets/Art/fresh.png", Pixels(2, 2, 255));
        Assert.Null(assets.Load<Texture>("Assets/Art/fresh.png"));
        Assert.Contains(_ui.Host.Log.Errors, e => e.Contains("no image decoder"));
    }
}
