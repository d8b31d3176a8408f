namespace Platform.Imaging;

/// <summary>Ready-made outlines. Coordinates are in the caller's units; every contour runs clockwise on screen.</summary>
public static class Shapes
{
    public static VectorPath Rectangle(float x, float y, float width, float height) =>
        new VectorPath().MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height).Close();

    /// <summary>A rectangle with one radius for all corners.</summary>
    public static VectorPath RoundedRectangle(float x, float y, float width, float height, float radius) =>
        RoundedRectangle(x, y, width, height, radius, radius, radius, radius);

    /// <summary>A rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static VectorPath RoundedRectangle(float x, float y, float width, float height, float topLeft, float topRight, float bottomRight, float bottomLeft)
    {
        float limit = MathF.Min(width, height) / 2;
        float tl = Math.Clamp(topLeft, 0, limit), tr = Math.Clamp(topRight, 0, limit);
        float br = Math.Clamp(bottomRight, 0, limit), bl = Math.Clamp(bottomLeft, 0, limit);
        var p = new VectorPath().MoveTo(x + tl, y).LineTo(x + width - tr, y);
        if (tr > 0) p.ArcTo(x + width - tr, y + tr, tr, tr, -90, 90);
        p.LineTo(x + width, y + height - br);
        if (br > 0) p.ArcTo(x + width - br, y + height - br, br, br, 0, 90);
        p.LineTo(x + bl, y + height);
        if (bl > 0) p.ArcTo(x + bl, y + height - bl, bl, bl, 90, 90);
        p.LineTo(x, y + tl);
        if (tl > 0) p.ArcTo(x + tl, y + tl, tl, tl, 180, 90);
        return p.Close();
    }

    public static VectorPath Circle(float cx, float cy, float radius) => Ellipse(cx, cy, radius, radius);

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry) =>
        new VectorPath().ArcTo(cx, cy, rx, ry, 0, 360).Close();

    /// <summary>A closed polygon through the given x, y pairs.</summary>
    public static VectorPath Polygon(ReadOnlySpan<float> xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(xy));
        var p = new VectorPath().MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p.Close();
    }

    /// <summary>A regular polygon with a corner pointing up.</summary>
    public static VectorPath RegularPolygon(float cx, float cy, float radius, int sides) => Star(cx, cy, radius, radius, sides);

    /// <summary>A star whose <paramref name="points"/> tips reach <paramref name="outer"/> and whose notches reach <paramref name="inner"/>; a tip points up.</summary>
    public static VectorPath Star(float cx, float cy, float outer, float inner, int points)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least two points.");
        var p = new VectorPath();
        bool notches = MathF.Abs(outer - inner) > 1e-6f;
        int count = notches ? points * 2 : points;
        for (int i = 0; i < count; i++)
        {
            float r = notches && i % 2 == 1 ? inner : outer;
            float a = -MathF.PI / 2 + MathF.PI * 2 * i / count;
            float px = cx + r * MathF.Cos(a), py = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(px, py); else p.LineTo(px, py);
        }
        return p.Close();
    }

    /// <summary>A toothed wheel: <paramref name="teeth"/> flat-topped teeth between the root and tip radii.</summary>
    public static VectorPath Gear(float cx, float cy, float rootRadius, float tipRadius, int teeth)
    {
        if (teeth < 3) throw new ArgumentOutOfRangeException(nameof(teeth), "A gear needs at least three teeth.");
        var p = new VectorPath();
        float step = MathF.PI * 2 / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = -MathF.PI / 2 + step * i;
            // Tooth: rises over 15 % of the step, flat top for 30 %, falls over 15 %, root for 40 %.
            (float t, float r)[] profile = [(-0.30f, rootRadius), (-0.15f, tipRadius), (0.15f, tipRadius), (0.30f, rootRadius)];
            foreach (var (t, r) in profile)
            {
                float ang = a + t * step;
                float px = cx + r * MathF.Cos(ang), py = cy + r * MathF.Sin(ang);
                if (p.IsEmpty) p.MoveTo(px, py); else p.LineTo(px, py);
            }
            // The root between teeth follows the circle.
            float from = (a + 0.30f * step) * 180 / MathF.PI;
            p.ArcTo(cx, cy, rootRadius, rootRadius, from, 0.40f * step * 180 / MathF.PI);
        }
        return p.Close();
    }
}
