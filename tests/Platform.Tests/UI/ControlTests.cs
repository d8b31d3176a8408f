/*
 * Drives toggles, toggle groups, a slider and a scroll bar through code and through simulated
 * pointer input, and checks their values, their change reports and the graphics they move. Each
 * test builds its own scene, subscribes to Changed where reports matter, and calls Step before
 * using the driver. Clicks and drags find their targets by hierarchy path, so the node names given
 * at creation are part of the setup.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Sets the state silently before joining the group, so a toggle created as on enters the group
    /// already on and without a report. The checkmark is a child with its own image, which lets a
    /// test click it separately from the toggle's body.
    /// </summary>
    private static Toggle ToggleAt(UiScene ui, string name, float y, ToggleGroup? group = null, bool on = false)
    {
        var rp = ui.Node(name, position: new(0, y), size: new(200, 80));
        UiScene.ImageOn(rp);
        var check = UiScene.Node("Check", rp.Object, size: new(40, 40));
        var toggle = rp.Object.AddComponent<Toggle>();
        toggle.Checkmark = UiScene.ImageOn(check);
        toggle.SetWithoutNotify(on);
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_toggle_reports_only_real_changes_and_shows_its_checkmark()
    {
        using var ui = new UiScene();
        var sound = ToggleAt(ui, "Sound", 0);
        var changes = new List<bool>();
        sound.Changed.Add(changes.Add);
        ui.Step();
        Assert.Equal(0f, sound.Checkmark!.FadeAlpha);

        // Four writes give one report. The second true changes nothing, the silent write turns the
        // toggle off unreported, and the final false then finds it already off.
        sound.IsOn = true;
        sound.IsOn = true;
        sound.SetWithoutNotify(false);
        sound.IsOn = false;
        Assert.Equal([true], changes);

        ui.Driver.Click("Canvas/Sound");
        Assert.True(sound.IsOn);
        Assert.Equal(1f, sound.Checkmark.FadeAlpha);
        // The checkmark has no click handling of its own here, so the click on this child must
        // reach the toggle above it.
        ui.Driver.Click("Canvas/Sound/Check");
        Assert.False(sound.IsOn);
        Assert.Equal([true, true, false], changes);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_unless_all_off_is_allowed()
    {
        using var ui = new UiScene();
        var groupObj = new SceneObject("Tabs", ui.Root);
        var group = groupObj.AddComponent<ToggleGroup>();
        var a = ToggleAt(ui, "A", 300, group, on: true);
        var b = ToggleAt(ui, "B", 0, group);
        var c = ToggleAt(ui, "C", -300, group);
        var log = new List<string>();
        foreach (var t in new[] { a, b, c }) t.Changed.Add(on => log.Add($"{t.Name}={on}"));
        ui.Step();

        // The log order matters: the toggle being replaced reports off before the new one reports
        // on.
        ui.Driver.Click("Canvas/B");
        Assert.Equal(["A=False", "B=True"], log);
        Assert.Same(b, group.FirstOn());

        // Tapping the one that is on, or turning it off in code, leaves it on and reports nothing.
        log.Clear();
        ui.Driver.Click("Canvas/B");
        b.IsOn = false;
        Assert.True(b.IsOn);
        Assert.Empty(log);

        c.IsOn = true;
        Assert.Equal(["B=False", "C=True"], log);

        group.AllowAllOff = true;
        log.Clear();
        ui.Driver.Click("Canvas/C");
        Assert.Equal(["C=False"], log);
        Assert.False(group.AnyOn());
    }

    [Fact]
    public void A_group_with_none_on_turns_its_first_toggle_on_at_start()
    {
        using var ui = new UiScene();
        var group = new SceneObject("Tabs", ui.Root).AddComponent<ToggleGroup>();
        var a = ToggleAt(ui, "A", 300, group);
        var b = ToggleAt(ui, "B", 0, group);
        // Joining the group leaves both off in the setup; after this step the one created first is
        // on.
        ui.Step();
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_slider_keeps_its_value_in_bounds_moves_its_fill_and_follows_the_pointer()
    {
        using var ui = new UiScene();
        var bar = ui.Node("Bar", size: new(800, 60));
        UiScene.ImageOn(bar);
        // Stretched anchors with zero extra size make the area as wide as the bar, 800 units, so
        // the fill's width can be read directly as a share of 800.
        var area = UiScene.Node("Area", bar.Object, Vector2.Zero, Vector2.One, size: Vector2.Zero);
        var fill = UiScene.Node("Fill", area.Object, size: Vector2.Zero);
        UiScene.ImageOn(fill);
        var slider = bar.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 2f;
        var values = new List<float>();
        slider.Changed.Add(values.Add);

        // With a range of 0 to 2, 1.5 is 0.75 of the way, which puts the right anchor at 0.75 and
        // the fill at 600 units. The two writes that follow are clamped to the bounds, and the
        // clamped values are what gets reported.
        slider.Value = 1.5f;
        Assert.Equal(1.5f, slider.Value);
        Assert.Equal(new Vector2(0.75f, 1), fill.AnchorMax);
        Assert.Equal(600, fill.Rect.Width);
        slider.Value = 7f;
        Assert.Equal(2f, slider.Value);
        slider.Value = -1f;
        Assert.Equal(0f, slider.Value);
        Assert.Equal([1.5f, 2f, 0f], values);

        // Pressing a quarter of the way along sets a quarter of the range at once; dragging follows.
        ui.Step();
        // The press at 0.25 gives 0.25 * 2 = 0.5, the fourth report after the three above.
        // Dragging on by half the width ends at 0.75, so 1.5. The button stays down until the
        // release below.
        var r = ui.Driver.ScreenRect("Canvas/Bar");
        var quarter = new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2);
        ui.Driver.DragAt(quarter, quarter + new Vector2(r.Width * 0.5f, 0), steps: 2, release: false);
        Assert.Equal(1.5f, slider.Value, 3);
        Assert.Equal(0.5f, values[3], 3);
        ui.Host.Input.Release();
        ui.Step();

        // A filled image as the fill shows the value as its amount.
        var image = fill.Object.GetComponent<Image>()!;
        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        slider.WholeNumbers = true;
        // 1.4 rounds to 1, half of the range. The anchors go back to full size because the image
        // now shows the share itself; shrinking both would apply it twice.
        slider.Value = 1.4f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    [Fact]
    public void A_scroll_bar_sizes_and_places_its_handle_and_can_be_dragged()
    {
        using var ui = new UiScene();
        var bar = ui.Node("Bar", size: new(1000, 40));
        UiScene.ImageOn(bar);
        var handle = UiScene.Node("Handle", bar.Object, size: Vector2.Zero);
        UiScene.ImageOn(handle);
        var scroll = bar.Object.AddComponent<ScrollBar>();
        scroll.HandleRect = handle;
        // A handle of 0.25 leaves 0.75 of the track to travel, so value 1 puts its anchors at 0.75
        // and 1, and it is 250 of 1000 units wide.
        scroll.HandleSize = 0.25f;
        scroll.Value = 1f;
        Assert.Equal(new Vector2(0.75f, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(1f, 1), handle.AnchorMax);
        Assert.Equal(250, handle.Rect.Width);

        ui.Step();
        scroll.Value = 0f;
        var grab = ui.Driver.Center("Canvas/Bar/Handle");
        // The free travel is 1000 - 250 = 750 units, so a drag of 375 is half the range. Dividing
        // by the full track would give 0.375 instead.
        ui.Driver.DragAt(grab, grab + new Vector2(375, 0), steps: 3);
        Assert.Equal(0.5f, scroll.Value, 3);
    }
}
