using System.Drawing;
using System.Numerics;
using Platform;

namespace OrvDesktop.Demo;

/// <summary>
/// A stand-in screen for the window backend: rounded panels, a clipped pixel-art texture, a badge drawn once into a
/// render texture, and a button that swaps colour on every click.
/// </summary>
public sealed class DemoBoard : Component
{
    public const string SceneName = "demo";
    public static readonly Color32 ButtonIdle = new(59, 130, 246);
    public static readonly Color32 ButtonClicked = new(245, 158, 11);

    public static readonly Color32 Paper = new(244, 239, 230);
    private static readonly Color32 Header = new(34, 87, 122);
    private static readonly Color32[] Cards = [new(56, 163, 165), new(87, 204, 153), new(128, 237, 153)];

    private readonly DrawList _badgeList = new();
    private readonly Texture _checker = MakeChecker();
    private readonly RenderTexture _badge = new(64, 64, "demo badge");
    private bool _badgeDrawn;
    private bool _armed;

    public int Clicks { get; private set; }

    public static DemoBoard Create(Engine engine) => new SceneObject("Demo").AddComponent<DemoBoard>();

    /// <summary>The button's rectangle in screen pixels for a screen of the given size.</summary>
    public static RectangleF ButtonArea(Vector2 screen) => new(screen.X * 0.2f, screen.Y * 0.7f, screen.X * 0.6f, screen.Y * 0.1f);

    /// <summary>The checker texture's rectangle; only the part inside <see cref="CheckerClip"/> shows.</summary>
    public static RectangleF CheckerArea(Vector2 screen) => new(screen.X * 0.1f, screen.X * 0.6f, screen.X * 0.8f, screen.X * 0.6f);

    public static RectangleF CheckerClip(Vector2 screen) => new(screen.X * 0.1f, screen.X * 0.7f, screen.X * 0.8f, screen.X * 0.4f);

    /// <summary>Texture rows that each click repaints (a partial upload): rows 4 and 5 of 8.</summary>
    public static RectangleF RepaintedRows(Vector2 screen)
    {
        var area = CheckerArea(screen);
        return new RectangleF(area.X, area.Y + area.Height * 4 / 8, area.Width, area.Height * 2 / 8);
    }

    /// <summary>Where the render-texture badge shows: red top half, white bottom half.</summary>
    public static RectangleF BadgeArea(Vector2 screen) => new(screen.X * 0.4f, screen.X * 1.15f, screen.X * 0.2f, screen.X * 0.2f);

    // Drawn before the UI layer, which the demo widgets put on top.
    protected override void OnCreate() => Engine.AddSystem(FramePhase.Draw, Draw, order: -100);

    protected override void OnDestroyed() => Engine.RemoveSystem(FramePhase.Draw, Draw);

    protected override void OnFrame()
    {
        var input = Engine.Input;
        bool over = ButtonArea(Engine.ScreenSize).Contains(input.PointerPosition.X, input.PointerPosition.Y);
        if (input.PointerPressed) _armed = over;
        if (input.PointerReleased)
        {
            if (_armed && over)
            {
                Clicks++;
                RepaintRows(Clicks % 2 == 0 ? null : ButtonClicked);
                Log.Info($"Demo button clicked ({Clicks})");
            }
            _armed = false;
        }
    }

    private void Draw(Engine engine)
    {
        if (!_badgeDrawn && engine.Renderer is { } renderer)
        {
            // Top half red, bottom half white: shows the target comes out the right way up.
            _badgeList.Clear();
            AddRounded(_badgeList, new RectangleF(0, 0, 64, 64), 16, new Color32(255, 255, 255));
            _badgeList.AddRect(null, new RectangleF(0, 0, 64, 32), new RectangleF(0, 0, 1, 1), new Color32(220, 38, 38));
            renderer.RenderInto(_badge, _badgeList, new Color32(0, 0, 0, 0));
            _badgeDrawn = true;
        }

        var list = engine.DrawList;
        var s = engine.ScreenSize;
        float u = s.X / 100f;
        list.AddRect(null, new RectangleF(0, 0, s.X, s.Y), new RectangleF(0, 0, 1, 1), Paper);
        AddRounded(list, new RectangleF(4 * u, 4 * u, 92 * u, 16 * u), 4 * u, Header);
        for (int i = 0; i < Cards.Length; i++)
            AddRounded(list, new RectangleF(4 * u + i * 31 * u, 24 * u, 28 * u, 40 * u), 3 * u, Cards[i]);

        // The checker is drawn larger than its clip, so only the clipped window shows.
        list.PushClip(CheckerClip(s));
        list.AddRect(_checker, CheckerArea(s), new RectangleF(0, 0, 1, 1), Color32.White);
        list.PopClip();

        list.AddRect(_badge, BadgeArea(s), new RectangleF(0, 0, 1, 1), Color32.White);

        var button = ButtonArea(s);
        AddRounded(list, button, button.Height * 0.3f, Clicks % 2 == 0 ? ButtonIdle : ButtonClicked);
    }

    private static Texture MakeChecker()
    {
        var texture = new Texture(8, 8, new byte[8 * 8 * 4], "demo checker") { Smooth = false };
        PaintRows(texture, 0, 8, null);
        return texture;
    }

    /// <summary>Rows 4–5 in one colour, or back to the checker; only those rows are marked changed.</summary>
    private void RepaintRows(Color32? color)
    {
        PaintRows(_checker, 4, 2, color);
        _checker.MarkChanged(0, 4, 8, 2);
    }

    private static void PaintRows(Texture texture, int firstRow, int rows, Color32? color)
    {
        var px = texture.Pixels!;
        for (int y = firstRow; y < firstRow + rows; y++)
            for (int x = 0; x < 8; x++)
            {
                byte v = (byte)(((x >> 2) + (y >> 2)) % 2 == 0 ? 60 : 200);
                var c = color ?? new Color32(v, v, (byte)(v + 40));
                int i = (y * 8 + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
            }
    }

    /// <summary>A filled rectangle with rounded corners: a fan around the centre.</summary>
    private static void AddRounded(DrawList list, RectangleF r, float radius, Color32 color)
    {
        const int PerCorner = 6;
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
        int rim = 4 * (PerCorner + 1);
        int b = list.ReserveVertices(rim + 1);
        list.VertexAt(b) = new DrawVertex(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), color, Vector2.Zero);
        Span<Vector2> centres = [new(r.Right - radius, r.Bottom - radius), new(r.Left + radius, r.Bottom - radius),
            new(r.Left + radius, r.Top + radius), new(r.Right - radius, r.Top + radius)];
        int n = 1;
        for (int corner = 0; corner < 4; corner++)
            for (int k = 0; k <= PerCorner; k++)
            {
                float angle = (corner + k / (float)PerCorner) * MathF.PI / 2;
                var p = centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                list.VertexAt(b + n++) = new DrawVertex(p, color, Vector2.Zero);
            }
        Span<int> idx = stackalloc int[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = 1 + i;
            idx[i * 3 + 2] = 1 + (i + 1) % rim;
        }
        list.AddTriangles(null, b, idx);
    }
}
