using System.Drawing;
using System.Numerics;
using Platform.UI;

namespace Platform.Testing;

/// <summary>
/// Works the UI of a headless run as a player would: finds elements by path, computes where they are on screen, clicks,
/// drags and scrolls them through the scripted input, and reads what the last frame drew.
/// </summary>
public sealed class UiDriver
{
    private readonly HeadlessHost _host;

    public UiDriver(HeadlessHost host)
    {
        _host = host;
        host.Engine.DrawList.KeepNotes = true;
    }

    public UiSystem Ui => UiSystem.Of(_host.Engine);

    /// <summary>An object by "Root/child/…" in any loaded scene; throws naming the path when there is none.</summary>
    public SceneObject Find(string path) => _host.Require(path);

    /// <summary>Where the element is on screen now (layout brought up to date first), in pixels from the top-left.</summary>
    public RectangleF ScreenRect(string path) => ScreenRect(Find(path));

    public RectangleF ScreenRect(SceneObject obj)
    {
        if (obj.Placement is not RectPlacement rp) throw new InvalidOperationException($"'{obj.Path}' is not a UI element.");
        Ui.Layout();
        return rp.ScreenRect;
    }

    public Vector2 Center(string path) => Center(ScreenRect(path));

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>The object the pointer would hit at a screen point now.</summary>
    public SceneObject? HitAt(Vector2 screen)
    {
        Ui.Layout();
        return Ui.HitTest(screen);
    }

    /// <summary>
    /// Clicks the middle of the element (press, then release on the next frame) and runs both frames. Throws when
    /// something else would take the click there, naming it, so a test cannot click through a covered button.
    /// </summary>
    public void Click(string path)
    {
        var obj = Find(path);
        var point = Center(ScreenRect(obj));
        var hit = Ui.HitTest(point);
        if (hit is null || !IsSelfOrBelow(hit, obj))
            throw new InvalidOperationException($"'{path}' cannot be clicked at {point}: {(hit is null ? "nothing takes the pointer there" : $"'{hit.Path}' is on top")}.");
        ClickAt(point);
    }

    public void ClickAt(Vector2 point)
    {
        RequireDispatcher();
        _host.Input.Click(point);
        _host.Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and releases.</summary>
    public void DragAt(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        RequireDispatcher();
        _host.Input.Press(from);
        for (int i = 1; i <= steps; i++) _host.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) _host.Input.Release();
        _host.Step(steps + (release ? 2 : 1));
    }

    public void Drag(string path, Vector2 by, int steps = 5, bool release = true)
    {
        var from = Center(path);
        DragAt(from, from + by, steps, release);
    }

    /// <summary>Turns the wheel over the element (positive scrolls up) and runs the frame.</summary>
    public void Scroll(string path, float amount)
    {
        RequireDispatcher();
        _host.Input.MoveTo(Center(path));
        _host.Input.Scroll(amount);
        _host.Step(2);
    }

    /// <summary>What the last frame drew (it needs a step after the driver was made).</summary>
    public IReadOnlyList<DrawNote> Notes => _host.Engine.DrawList.Notes;

    /// <summary>The texts the last frame drew, in draw order (tags removed).</summary>
    public List<string> VisibleTexts() => Notes.Where(n => !string.IsNullOrEmpty(n.Text)).Select(n => n.Text!).ToList();

    /// <summary>The drawn rectangle of the element's graphic in the last frame, or null when it was not drawn.</summary>
    public RectangleF? DrawnRect(string path)
    {
        var obj = Find(path);
        foreach (var note in Notes)
            if (ReferenceEquals(note.Source, obj)) return note.Rect;
        return null;
    }

    public bool IsDrawn(string path) => DrawnRect(path) is not null;

    /// <summary>The text of the label on the element or below it.</summary>
    public string? TextOf(string path) => Find(path).GetComponentInChildren<Label>(includeInactive: true)?.PlainText;

    private static bool IsSelfOrBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    private void RequireDispatcher()
    {
        if (Ui.Dispatcher is null) throw new InvalidOperationException("No pointer dispatcher is active: add a PointerDispatcher to the scene.");
    }
}
