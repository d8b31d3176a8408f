using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A text in the label's rectangle: font size, colour, alignment, wrapping and line spacing, with rich-text colour runs
/// (&lt;color=#RRGGBB&gt;…&lt;/color&gt;, &lt;color=red&gt;…). Text is laid out by the engine's text shaper only when it changes.
/// Text that does not fit runs over the rectangle; there is no best fit.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private int _fontSize = 30;
    private Alignment _alignment = Alignment.TopLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private string? _font;
    [NotCopied] private ShapedText? _shaped;
    [NotCopied] private bool _shapeDirty = true;
    [NotCopied] private Vector2 _shapedSize;
    [NotCopied] private int _shaperVersion = -1;
    [NotCopied] private UiSystem? _ui;
    [NotCopied] private string? _plain;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _plain = null;
            Reshape();
        }
    }

    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(0, value); Reshape(); } } }
    public Alignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Reshape(); } } }
    /// <summary>Break lines at the rectangle's width (true) or let them run on.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Reshape(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Reshape(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _plain = null; Reshape(); } } }
    /// <summary>A font name for the shaper; null is the default font.</summary>
    public string? Font { get => _font; set { if (_font != value) { _font = value; Reshape(); } } }

    /// <summary>The text as a reader sees it: rich-text tags removed.</summary>
    public string PlainText => _plain ??= _richText ? UI.RichText.Strip(_text) : _text;

    /// <summary>X: the widest line unwrapped; Y: the height of the text laid out at the current width.</summary>
    public Vector2 PreferredSize => Shaped.PreferredSize;

    /// <summary>The current layout (glyph quads in the label's layout space), laid out again first when stale.</summary>
    public ShapedText Shaped
    {
        get
        {
            _shaped ??= new ShapedText();
            var size = RectPlacement.LayoutRect.Size;
            var ui = _ui ??= UiSystem.Of(Engine);
            if (_shapeDirty || size != _shapedSize || _shaperVersion != ui.TextVersion)
            {
                _shapeDirty = false;
                _shapedSize = size;
                _shaperVersion = ui.TextVersion;
                var request = new TextRequest(_text, _fontSize, size, _alignment, _wrap, _lineSpacing, _richText, _font);
                ui.TextShaper.Shape(request, _shaped);
                MarkDirty();
            }
            return _shaped;
        }
    }

    internal override bool IsStale => _shaperVersion != (_ui ??= UiSystem.Of(Engine)).TextVersion;

    private void Reshape()
    {
        _shapeDirty = true;
        MarkDirty();
    }

    internal override void OnRectChanged()
    {
        base.OnRectChanged();
        if (RectPlacement.CurrentRect.Size != _shapedSize) _shapeDirty = true;
    }

    internal override bool TryPreferred(int axis, out float size)
    {
        var p = PreferredSize;
        size = axis == 0 ? p.X : p.Y;
        return true;
    }

    protected override string? NoteText => PlainText;

    protected override void BuildMesh(MeshBuilder mesh)
    {
        var shaped = Shaped;
        var r = LocalRect;
        var baseColor = Color.ToColor32();
        foreach (var g in shaped.Glyphs)
        {
            mesh.SetTexture(g.Texture);
            var min = new Vector2(r.X + g.Rect.X, r.YMax - g.Rect.Bottom);
            var max = new Vector2(r.X + g.Rect.Right, r.YMax - g.Rect.Y);
            mesh.AddRect(min, max, new Vector2(g.UV.X, 1f - g.UV.Bottom), new Vector2(g.UV.Right, 1f - g.UV.Y),
                g.HasRunColor ? g.Color : baseColor);
        }
    }
}
