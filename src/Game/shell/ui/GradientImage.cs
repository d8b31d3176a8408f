using System.Numerics;
using Platform;
using Platform.UI;

namespace OrvGame;

/// <summary>A UI graphic with its own colour in each corner: by default opaque black along the top fading to transparent at the bottom.</summary>
public sealed class GradientImage : Graphic
{
    /// <summary>Bottom left.</summary>
    public Color color00 = new(1, 1, 1, 0);

    /// <summary>Top left.</summary>
    public Color color01 = new(0, 0, 0, 1);

    /// <summary>Top right.</summary>
    public Color color11 = new(0, 0, 0, 1);

    /// <summary>Bottom right.</summary>
    public Color color10 = new(1, 1, 1, 0);

    /// <summary>A colour as 8-bit channels: each clamped to 0..1, times 255, rounded half to even.</summary>
    public static Color32 ToBytes(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    protected override void BuildMesh(MeshBuilder mesh)
    {
        UiRect r = LocalRect;
        mesh.AddVertex(new Vector2(r.X, r.Y), ToBytes(color00), new Vector2(0, 0));
        mesh.AddVertex(new Vector2(r.X, r.YMax), ToBytes(color01), new Vector2(0, 1));
        mesh.AddVertex(new Vector2(r.XMax, r.YMax), ToBytes(color11), new Vector2(1, 1));
        mesh.AddVertex(new Vector2(r.XMax, r.Y), ToBytes(color10), new Vector2(1, 0));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }

    private static byte Channel(float v) => (byte)Math.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
