namespace Platform.UI;

/// <summary>
/// Fades everything below it and switches its input: <see cref="Alpha"/> multiplies into every graphic below
/// (nested groups multiply), <see cref="Interactable"/> off disables the controls below, and <see cref="BlocksInput"/> off
/// lets the pointer pass through its graphics to whatever lies beneath.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float _alpha = 1f;

    public bool Interactable = true;
    public bool BlocksInput = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Alpha, input and interaction switched together (a panel shown or hidden without deactivating it).</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksInput = shown;
    }

    protected internal override void OnEnabled() => Object.UsePlacement<RectPlacement>().Group = this;

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.Group, this)) node.Group = null;
    }

    /// <summary>False when an enabled group on the object or above it has interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Placement is RectPlacement { Group: { Interactable: false } }) return false;
        return true;
    }
}

/// <summary>Clips what is drawn below it, and the pointer's hits, to its rectangle.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnEnabled() => Object.UsePlacement<RectPlacement>().Mask = this;

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.Mask, this)) node.Mask = null;
    }
}

/// <summary>Lets the pointer hit the graphics of the canvas on this object. A canvas without one only draws.</summary>
public sealed class CanvasInput : Component;
