using System.Numerics;

namespace Platform.UI;

public enum Transition
{
    None,
    /// <summary>The target graphic is tinted with the normal, pressed or disabled colour.</summary>
    ColorTint,
    /// <summary>The target image shows the pressed or disabled sprite in place of its own.</summary>
    SpriteSwap,
}

/// <summary>
/// A control the pointer works: interactable or not (an <see cref="AlphaGroup"/> above can also switch it off), and a
/// visual transition on its target graphic (by default the graphic on its own object) for the normal, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPressTarget, IReleaseTarget
{
    private enum State { Normal, Pressed, Disabled }

    public bool Interactable = true;
    public Transition Transition = Transition.ColorTint;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.784f, 0.784f, 0.784f);
    public Color DisabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    [NotCopied] private bool _pressed;

    /// <summary>True when the control reacts: interactable, active and enabled, and no group above switches interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && AlphaGroup.AllowsInteraction(Object);

    public bool IsPressed => _pressed;

    public RectPlacement RectPlacement => Object.UsePlacement<RectPlacement>();

    protected internal override void OnCreate()
    {
        Object.UsePlacement<RectPlacement>();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Engine).Add(this);
        UpdateVisual();
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Engine).Remove(this);
        _pressed = false;
    }

    /// <summary>Shows control-specific state (a toggle's checkmark); runs with the transition every layout pass.</summary>
    private protected virtual void ShowState() { }

    public virtual void OnPress(PointerEvent e)
    {
        if (IsInteractable) _pressed = true;
    }

    public virtual void OnRelease(PointerEvent e) => _pressed = false;

    /// <summary>Shows the current state on the target graphic; the layout pass calls it every frame.</summary>
    internal void UpdateVisual()
    {
        ShowState();
        // The graphic may have been added after the control.
        var target = TargetGraphic ??= GetComponent<Graphic>();
        if (target is null || target.IsDestroyed) return;
        var state = !IsInteractable ? State.Disabled : _pressed ? State.Pressed : State.Normal;
        switch (Transition)
        {
            case Transition.ColorTint:
                target.Tint = state switch { State.Disabled => DisabledColor, State.Pressed => PressedColor, _ => NormalColor };
                break;
            case Transition.SpriteSwap when target is Image image:
                image.OverrideSprite = state switch { State.Disabled => DisabledSprite, State.Pressed => PressedSprite, _ => null };
                break;
        }
    }
}

/// <summary>Raises <see cref="Clicked"/> when tapped while interactable.</summary>
public sealed class Button : Selectable, IClickTarget
{
    [field: NotCopied] public Listeners Clicked { get; } = new();

    public void OnClick(PointerEvent e)
    {
        if (IsInteractable) Clicked.Invoke();
    }
}

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> raises <see cref="Changed"/> only when the value changes. In a
/// <see cref="ToggleGroup"/>, turning one on turns the others off, and the last one on stays on unless the group allows all off.
/// </summary>
public sealed class Toggle : Selectable, IClickTarget
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (faded out, not deactivated, while it is off).</summary>
    public Graphic? Checkmark;

    [field: NotCopied] public Listeners<bool> Changed { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            if (IsActiveAndEnabled) _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled && value is not null) Join(value);
        }
    }

    private void Join(ToggleGroup group)
    {
        group.Register(this);
        if (_isOn && group.IsActiveAndEnabled) group.TurnOthersOff(this, notify: true);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (_group is not null) Join(_group);
        ShowCheckmark();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }

    public void OnClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is { } g && g.IsActiveAndEnabled && IsActiveAndEnabled && (_isOn || !g.AnyOn() && !g.AllowAllOff))
        {
            _isOn = true;
            g.TurnOthersOff(this, notify);
        }
        ShowCheckmark();
        if (notify && _isOn == value) Changed.Invoke(_isOn);
    }

    private protected override void ShowState() => ShowCheckmark();

    private void ShowCheckmark()
    {
        if (Checkmark is not null) Checkmark.FadeAlpha = _isOn ? 1f : 0f;
    }
}

/// <summary>Keeps at most one of its toggles on, and (unless <see cref="AllowAllOff"/>) exactly one.</summary>
public sealed class ToggleGroup : Component
{
    [NotCopied] private readonly List<Toggle> _toggles = [];

    public bool AllowAllOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public bool AnyOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? FirstOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], on) && _toggles[i].IsOn) _toggles[i].Set(false, notify);
    }

    /// <summary>Turns every toggle off, even when the group does not allow all off.</summary>
    public void TurnAllOff(bool notify = true)
    {
        bool allow = AllowAllOff;
        AllowAllOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, notify);
        }
        finally { AllowAllOff = allow; }
    }

    protected internal override void OnFirstFrame()
    {
        if (!AllowAllOff && !AnyOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Shared parts of the slider and the scroll bar: the axis, the pointer mapping and the anchor updates.</summary>
public abstract class SlidingControl : Selectable, IDragTarget
{
    private float _value;

    public SlideDirection Direction;

    [field: NotCopied] public Listeners<float> Changed { get; } = new();

    /// <summary>Setting it raises <see cref="Changed"/> when the value (kept in bounds) changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value brought into the control's bounds.</summary>
    private protected abstract float Constrain(float value);

    /// <summary>Moves the fill and handle to show the value.</summary>
    private protected abstract void ShowValue();

    private protected void Set(float value, bool notify)
    {
        value = Constrain(value);
        bool changed = value != _value;
        _value = value;
        ShowValue();
        if (changed && notify) Changed.Invoke(value);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowValue();
    }

    protected int Axis => Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;
    protected bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Anchors a part over [from, to] of its parent along the axis, the whole parent across it.</summary>
    protected void SetSpan(RectPlacement part, float from, float to)
    {
        int axis = Axis;
        part.AnchorMin = RectPlacement.With(Vector2.Zero, axis, from);
        part.AnchorMax = RectPlacement.With(new Vector2(1, 1), axis, to);
    }

    /// <summary>Where the pointer is along the axis of <paramref name="area"/>, 0..1 from its low edge, in the control's direction.</summary>
    protected bool PointerFraction(RectPlacement area, PointerEvent e, out float fraction, out float local)
    {
        fraction = 0;
        local = 0;
        if (!area.ScreenToLocal(e.Position, out var p)) return false;
        var r = area.Rect;
        float size = RectPlacement.Along(r.Size, Axis);
        local = RectPlacement.Along(p, Axis) - RectPlacement.Along(r.Min, Axis);
        if (size <= 0) return false;
        fraction = Math.Clamp(local / size, 0f, 1f);
        if (Reversed) fraction = 1f - fraction;
        return true;
    }

    public void OnDragPrepare(PointerEvent e) => e.UseDragThreshold = false;

    public override void OnPress(PointerEvent e)
    {
        base.OnPress(e);
        if (IsInteractable) PointerAt(e, pressed: true);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable) PointerAt(e, pressed: false);
    }

    protected abstract void PointerAt(PointerEvent e, bool pressed);
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (anchored over the filled part, or a
/// filled image's amount) and a handle. Set the bounds before the value: the value is kept inside them.
/// </summary>
public sealed class Slider : SlidingControl
{
    private float _min;
    private float _max = 1f;

    public bool WholeNumbers;
    public RectPlacement? FillRect;
    public RectPlacement? HandleRect;

    public float MinValue { get => _min; set { _min = value; Set(Value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; Set(Value, notify: true); } }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private protected override float Constrain(float value)
    {
        if (float.IsNaN(value)) value = _min;
        value = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        return WholeNumbers ? MathF.Round(value) : value;
    }

    private protected override void ShowValue()
    {
        float n = NormalizedValue;
        if (FillRect is not null)
        {
            if (FillRect.Object.GetComponent<Image>() is { Kind: ImageKind.Filled } image)
            {
                image.FillAmount = n;
                SetSpan(FillRect, 0, 1);
            }
            else if (Reversed) SetSpan(FillRect, 1 - n, 1);
            else SetSpan(FillRect, 0, n);
        }
        if (HandleRect is not null)
        {
            float at = Reversed ? 1 - n : n;
            SetSpan(HandleRect, at, at);
        }
    }

    protected override void PointerAt(PointerEvent e, bool pressed)
    {
        var area = (HandleRect ?? FillRect)?.Parent as RectPlacement ?? RectPlacement;
        if (PointerFraction(area, e, out var fraction, out _)) NormalizedValue = fraction;
    }
}

/// <summary>A handle of <see cref="HandleSize"/> (a fraction of the bar) at <see cref="Value"/> (0..1) along the bar.</summary>
public sealed class ScrollBar : SlidingControl
{
    private float _size = 0.2f;
    [NotCopied] private float _grab;

    public RectPlacement? HandleRect;

    public float HandleSize
    {
        get => _size;
        set
        {
            _size = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            ShowValue();
        }
    }

    private protected override float Constrain(float value) => Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);

    private protected override void ShowValue()
    {
        if (HandleRect is null) return;
        float v = Reversed ? 1 - Value : Value;
        float start = v * (1 - _size);
        SetSpan(HandleRect, start, start + _size);
    }

    protected override void PointerAt(PointerEvent e, bool pressed)
    {
        if (HandleRect?.Parent is not RectPlacement container) return;
        if (!PointerFraction(container, e, out _, out var local)) return;
        float length = RectPlacement.Along(container.Rect.Size, Axis);
        float handle = length * _size, remaining = length - handle;
        if (remaining <= 0) return;
        float v = Reversed ? 1 - Value : Value;
        if (pressed)
        {
            // Grabbing the handle keeps the grab point under the pointer; a press beside it moves the handle's middle there.
            float start = v * remaining;
            _grab = local >= start && local <= start + handle ? local - start : handle * 0.5f;
        }
        float fraction = Math.Clamp((local - _grab) / remaining, 0f, 1f);
        Value = Reversed ? 1 - fraction : fraction;
    }
}
