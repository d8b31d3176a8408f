/*
 * Defines variable kinds for colours, vectors, rotations, rectangles, placements, textures and
 * scene objects. Storage, clearing and pooling come from Variable<T>; each class adds only the
 * conversions to and from its value. The Color alias is needed because System.Drawing has a Color
 * too, and the plain name would be ambiguous beside Platform's.
 */
using System.Drawing;
using System.Numerics;
using Platform;
using Color = Platform.Color;

namespace OrvFramework;

// Variable kinds for the engine's value and reference types.

public sealed class VarColor : Variable<Color>
{
    public static implicit operator VarColor(Color value) => From<VarColor>(value);

    /// <summary>
    /// Reads the value only: the variable is not returned to the pool, and a null variable throws
    /// NullReferenceException.
    /// </summary>
    public static implicit operator Color(VarColor value) => value.Value;
}

public sealed class VarColor32 : Variable<Color32>
{
    public static implicit operator VarColor32(Color32 value) => From<VarColor32>(value);

    public static implicit operator Color32(VarColor32 value) => value.Value;
}

public sealed class VarVector2 : Variable<Vector2>
{
    public static implicit operator VarVector2(Vector2 value) => From<VarVector2>(value);

    public static implicit operator Vector2(VarVector2 value) => value.Value;
}

public sealed class VarVector3 : Variable<Vector3>
{
    public static implicit operator VarVector3(Vector3 value) => From<VarVector3>(value);

    public static implicit operator Vector3(VarVector3 value) => value.Value;
}

public sealed class VarVector4 : Variable<Vector4>
{
    public static implicit operator VarVector4(Vector4 value) => From<VarVector4>(value);

    public static implicit operator Vector4(VarVector4 value) => value.Value;
}

/// <summary>
/// Clear leaves the default (0, 0, 0, 0), which is not the identity rotation (0, 0, 0, 1), so set a
/// value before rotating with a cleared variable.
/// </summary>
public sealed class VarQuaternion : Variable<Quaternion>
{
    public static implicit operator VarQuaternion(Quaternion value) => From<VarQuaternion>(value);

    public static implicit operator Quaternion(VarQuaternion value) => value.Value;
}

public sealed class VarRect : Variable<RectangleF>
{
    public static implicit operator VarRect(RectangleF value) => From<VarRect>(value);

    public static implicit operator RectangleF(VarRect value) => value.Value;
}

public sealed class VarPlacement : Variable<Placement?>
{
    /// <summary>
    /// A null held in a Placement? becomes a variable that contains null, whereas assigning the
    /// literal null gives no variable at all.
    /// </summary>
    public static implicit operator VarPlacement(Placement? value) => From<VarPlacement>(value);

    public static implicit operator Placement?(VarPlacement value) => value.Value;
}

/// <summary>
/// Clear only forgets the texture; it does not release it.
/// </summary>
public sealed class VarTexture : Variable<Texture?>
{
    public static implicit operator VarTexture(Texture? value) => From<VarTexture>(value);

    public static implicit operator Texture?(VarTexture value) => value.Value;
}

/// <summary>
/// As with textures, clearing the variable leaves the scene object itself untouched.
/// </summary>
public sealed class VarSceneObject : Variable<SceneObject?>
{
    public static implicit operator VarSceneObject(SceneObject? value) => From<VarSceneObject>(value);

    public static implicit operator SceneObject?(VarSceneObject value) => value.Value;
}
