/*
 * Records an outline as two parallel lists, drawing commands and the points they use, and replays
 * them to copy, map or flatten it. The drawing methods add to both lists and return the same path,
 * so calls chain. MoveTo, or ArcTo on a fresh path, must open a contour before lines or curves;
 * Close ends it. Flatten and Append walk the commands while a running index takes the matching
 * points. Parse reads path text through PathTextReader and calls the same drawing methods, with
 * elliptical arcs turned into cubics by SvgArc.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Imaging;

/// <summary>
/// A shape outline: one or more contours of lines and Bézier curves. Built with the drawing commands,
/// the factories in <see cref="Shapes"/>, or from SVG-style path text (<see cref="Parse"/>).
/// </summary>
public sealed class VectorPath
{
    private enum Op : byte { Move, Line, Quad, Cubic, Close }

    private readonly List<Op> _ops = [];
    /// <summary>
    /// No index links a point to its command. A method that adds a command must add exactly its
    /// number of points, control points before the end point, or the commands after it read the
    /// wrong ones.
    /// </summary>
    private readonly List<Vector2> _points = [];
    /// <summary>
    /// Where the open contour began and where the last command ended; ArcTo compares _current with
    /// its first point.
    /// </summary>
    private Vector2 _start, _current;
    private bool _open;

    public bool IsEmpty => _ops.Count == 0;

    /// <summary>
    /// Moving while a contour is open records no Close, so Flatten returns the earlier contour as
    /// an open one.
    /// </summary>
    public VectorPath MoveTo(float x, float y)
    {
        _ops.Add(Op.Move);
        _points.Add(new Vector2(x, y));
        _start = _current = new Vector2(x, y);
        _open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        EnsureOpen();
        _ops.Add(Op.Line);
        _points.Add(_current = new Vector2(x, y));
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        EnsureOpen();
        _ops.Add(Op.Quad);
        _points.Add(new Vector2(cx, cy));
        _points.Add(_current = new Vector2(x, y));
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        EnsureOpen();
        _ops.Add(Op.Cubic);
        _points.Add(new Vector2(c1x, c1y));
        _points.Add(new Vector2(c2x, c2y));
        _points.Add(_current = new Vector2(x, y));
        return this;
    }

    /// <summary>An arc of the ellipse centred at (cx, cy) from one angle to another (degrees, clockwise on screen).
    /// Starts a contour when none is open, else draws a line to the arc's start.</summary>
    public VectorPath ArcTo(float cx, float cy, float rx, float ry, float startDegrees, float sweepDegrees)
    {
        float a0 = startDegrees * MathF.PI / 180f, sweep = sweepDegrees * MathF.PI / 180f;
        var first = new Vector2(cx + rx * MathF.Cos(a0), cy + ry * MathF.Sin(a0));
        // The threshold is a squared distance, so a gap under 0.0001 units counts as already being
        // there and adds no tiny line.
        if (!_open) MoveTo(first.X, first.Y); else if (Vector2.DistanceSquared(first, _current) > 1e-8f) LineTo(first.X, first.Y);
        // Uses one cubic per 45 degrees at most: a 90 degree sweep gives 2 pieces, a full circle
        // 8. The small subtraction keeps rounding error from adding a piece at exact multiples,
        // and the minimum of 1 keeps the division below valid for a zero sweep.
        int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 4) - 1e-4f));
        // k is the handle length, relative to the radius, that makes a cubic follow a circular
        // arc; for a 45 degree step it is about 0.265. It takes the sign of the step, so a
        // negative sweep turns the handles round too.
        float step = sweep / pieces, k = 4f / 3f * MathF.Tan(step / 4);
        for (int i = 0; i < pieces; i++)
        {
            float t0 = a0 + step * i, t1 = t0 + step;
            float c0 = MathF.Cos(t0), s0 = MathF.Sin(t0), c1 = MathF.Cos(t1), s1 = MathF.Sin(t1);
            // The handles lie on the tangents at the two ends: forward from t0, backward from t1.
            // Neighbouring pieces therefore join smoothly.
            CubicTo(cx + rx * (c0 - k * s0), cy + ry * (s0 + k * c0),
                    cx + rx * (c1 + k * s1), cy + ry * (s1 - k * c1),
                    cx + rx * c1, cy + ry * s1);
        }
        return this;
    }

    public VectorPath Close()
    {
        // Closing with no contour open does nothing, so a Close command in the list has an open
        // contour before it.
        if (_open)
        {
            _ops.Add(Op.Close);
            _current = _start;
            _open = false;
        }
        return this;
    }

    /// <summary>Adds every contour of <paramref name="other"/>, mapped through <paramref name="map"/>.</summary>
    public VectorPath Append(VectorPath other, Affine? map = null)
    {
        var m = map ?? Affine.Identity;
        int p = 0;
        foreach (var op in other._ops)
        {
            switch (op)
            {
                case Op.Move: { var a = m.Apply(other._points[p++]); MoveTo(a.X, a.Y); break; }
                case Op.Line: { var a = m.Apply(other._points[p++]); LineTo(a.X, a.Y); break; }
                case Op.Quad: { var c = m.Apply(other._points[p++]); var a = m.Apply(other._points[p++]); QuadTo(c.X, c.Y, a.X, a.Y); break; }
                case Op.Cubic:
                {
                    var c1 = m.Apply(other._points[p++]); var c2 = m.Apply(other._points[p++]); var a = m.Apply(other._points[p++]);
                    CubicTo(c1.X, c1.Y, c2.X, c2.Y, a.X, a.Y);
                    break;
                }
                default: Close(); break;
            }
        }
        return this;
    }

    /// <summary>
    /// Mapping the control points is enough, since an affine map of a Bézier curve is the curve of
    /// the mapped points. This path stays unchanged.
    /// </summary>
    public VectorPath Transformed(Affine map) => new VectorPath().Append(this, map);

    /// <summary>
    /// The path as polylines in device space, curves split finely enough that no chord strays
    /// more than <paramref name="tolerance"/> pixels. Each contour flags whether it was closed.
    /// </summary>
    public List<Polyline> Flatten(Affine map, float tolerance = 0.05f)
    {
        var result = new List<Polyline>();
        List<Vector2>? pts = null;
        int p = 0;
        Vector2 cur = default;
        void Finish(bool closed)
        {
            // A contour with a single point, such as a lone MoveTo, yields no polyline.
            if (pts is { Count: > 1 }) result.Add(new Polyline(pts.ToArray(), closed));
            pts = null;
        }
        foreach (var op in _ops)
        {
            switch (op)
            {
                case Op.Move:
                    Finish(false);
                    cur = map.Apply(_points[p++]);
                    pts = [cur];
                    break;
                case Op.Line:
                    cur = map.Apply(_points[p++]);
                    // The list cannot be null here: EnsureOpen lets a line or curve be recorded
                    // only after a Move with no Close in between.
                    pts!.Add(cur);
                    break;
                case Op.Quad:
                {
                    var c = map.Apply(_points[p++]); var e = map.Apply(_points[p++]);
                    // The second derivative of a quadratic is 2(cur - 2c + e), and an eighth of
                    // that gives the 0.25. For (0,0), (50,50), (100,0) the scale is 25, so a
                    // tolerance of 0.05 gives 23 segments.
                    int n = Segments(Vector2.Distance(cur, c) + Vector2.Distance(c, e), 0.25f * Vector2.Distance(cur - 2 * c + e, Vector2.Zero), tolerance);
                    // Starts at 1 because the curve's start is already in the list; at i = n, t is
                    // 1 and the point is the end itself.
                    for (int i = 1; i <= n; i++)
                    {
                        float t = (float)i / n, u = 1 - t;
                        pts!.Add(u * u * cur + 2 * u * t * c + t * t * e);
                    }
                    cur = e;
                    break;
                }
                case Op.Cubic:
                {
                    var c1 = map.Apply(_points[p++]); var c2 = map.Apply(_points[p++]); var e = map.Apply(_points[p++]);
                    // A cubic's second derivative runs linearly from 6 times the first vector to 6
                    // times the second, so its largest length is at one end. An eighth of 6 gives
                    // the 0.75 below.
                    float bend = MathF.Max(Vector2.Distance(cur - 2 * c1 + c2, Vector2.Zero), Vector2.Distance(c1 - 2 * c2 + e, Vector2.Zero));
                    int n = Segments(Vector2.Distance(cur, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, e), 0.75f * bend, tolerance);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = (float)i / n, u = 1 - t;
                        pts!.Add(u * u * u * cur + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * e);
                    }
                    cur = e;
                    break;
                }
                default:
                    // Close adds no point; the Closed flag alone tells the reader to join the last
                    // point to the first.
                    Finish(true);
                    break;
            }
        }
        Finish(false);
        return result;
    }

    // A chord over 1/n of the curve strays at most |B''| / (8 n²); callers pass |B''| / 8 as the error scale.
    private static int Segments(float length, float errorScale, float tolerance)
    {
        int byBend = (int)MathF.Ceiling(MathF.Sqrt(errorScale / tolerance));
        // Length also asks for one segment per 64 pixels of control polygon, so a straight 200
        // pixel curve still gets 3. The upper limit of 512 wins over the tolerance.
        return Math.Clamp(Math.Max(byBend, (int)(length / 64)), 1, 512);
    }

    private void EnsureOpen()
    {
        if (!_open) throw new InvalidOperationException("Start a contour with MoveTo before drawing.");
    }

    /// <summary>
    /// Reads SVG path text: M L H V Q C A Z and their lower-case relative forms,
    /// e.g. "M 10 10 L 90 10 Q 95 50 50 90 Z".
    /// </summary>
    public static VectorPath Parse(string text)
    {
        var path = new VectorPath();
        var reader = new PathTextReader(text);
        char command = '\0';
        Vector2 cur = default, start = default;
        // The command stays in force between rounds, so numbers without a letter repeat it: "L 1 1
        // 2 2" draws two lines.
        while (reader.SkipSeparators())
        {
            if (reader.PeekCommand(out char c)) command = c;
            else if (command == '\0') throw reader.Error("path must start with a command letter");
            else if (command is 'Z' or 'z') throw reader.Error("numbers after Z");
            bool rel = char.IsLower(command);
            // Taken before cur changes, so the control points and end point of one relative
            // segment share the same origin.
            Vector2 origin = rel ? cur : Vector2.Zero;
            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                    cur = start = origin + reader.ReadPoint();
                    path.MoveTo(cur.X, cur.Y);
                    command = rel ? 'l' : 'L'; // further pairs are lines
                    break;
                case 'L':
                    cur = origin + reader.ReadPoint();
                    path.LineTo(cur.X, cur.Y);
                    break;
                case 'H':
                    cur = new Vector2(reader.ReadNumber() + (rel ? cur.X : 0), cur.Y);
                    path.LineTo(cur.X, cur.Y);
                    break;
                case 'V':
                    cur = new Vector2(cur.X, reader.ReadNumber() + (rel ? cur.Y : 0));
                    path.LineTo(cur.X, cur.Y);
                    break;
                case 'Q':
                {
                    var ctl = origin + reader.ReadPoint();
                    cur = origin + reader.ReadPoint();
                    path.QuadTo(ctl.X, ctl.Y, cur.X, cur.Y);
                    break;
                }
                case 'C':
                {
                    var c1 = origin + reader.ReadPoint();
                    var c2 = origin + reader.ReadPoint();
                    cur = origin + reader.ReadPoint();
                    path.CubicTo(c1.X, c1.Y, c2.X, c2.Y, cur.X, cur.Y);
                    break;
                }
                case 'A':
                {
                    float rx = reader.ReadNumber(), ry = reader.ReadNumber(), rot = reader.ReadNumber();
                    bool large = reader.ReadNumber() != 0, sweep = reader.ReadNumber() != 0;
                    var end = origin + reader.ReadPoint();
                    path.SvgArc(cur, end, rx, ry, rot, large, sweep);
                    cur = end;
                    break;
                }
                case 'Z':
                    path.Close();
                    // A relative command after Z measures from the contour's start.
                    cur = start;
                    command = '\0';
                    continue;
                default:
                    throw reader.Error($"unknown command '{command}'");
            }
            if (path._ops.Count == 0) throw reader.Error("no contour started");
        }
        return path;
    }

    // The SVG endpoint arc, converted to its centre form.
    private void SvgArc(Vector2 from, Vector2 to, float rx, float ry, float rotationDeg, bool large, bool sweep)
    {
        if (!_open) throw new FormatException("Path arc needs a current point.");
        rx = MathF.Abs(rx); ry = MathF.Abs(ry);
        // A vanishing radius or coinciding ends would cause divisions by zero below, so a line is
        // drawn instead.
        if (rx < 1e-6f || ry < 1e-6f || Vector2.DistanceSquared(from, to) < 1e-12f) { LineTo(to.X, to.Y); return; }
        float phi = rotationDeg * MathF.PI / 180f, cos = MathF.Cos(phi), sin = MathF.Sin(phi);
        var d = (from - to) / 2;
        // Half the chord, turned into the ellipse's own axes. Around the chord's midpoint, the
        // start is (x1, y1) and the end (-x1, -y1).
        float x1 = cos * d.X + sin * d.Y, y1 = -sin * d.X + cos * d.Y;
        float lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        // Above 1, the radii are too small to reach both ends and grow just enough. Ends 100 apart
        // with radii of 25 give lambda 4, so both radii double to 50.
        if (lambda > 1) { float s = MathF.Sqrt(lambda); rx *= s; ry *= s; }
        float num = rx * rx * ry * ry - rx * rx * y1 * y1 - ry * ry * x1 * x1;
        float den = rx * rx * y1 * y1 + ry * ry * x1 * x1;
        // Two ellipses pass through both ends; the flags pick the centre by this sign. Max guards
        // the root against a slightly negative value from rounding, as can happen after the radii
        // were enlarged.
        float co = MathF.Sqrt(MathF.Max(0, num / den)) * (large == sweep ? -1 : 1);
        float cx1 = co * rx * y1 / ry, cy1 = -co * ry * x1 / rx;
        var mid = (from + to) / 2;
        float cx = cos * cx1 - sin * cy1 + mid.X, cy = sin * cx1 + cos * cy1 + mid.Y;
        float t0 = MathF.Atan2((y1 - cy1) / ry, (x1 - cx1) / rx);
        float t1 = MathF.Atan2((-y1 - cy1) / ry, (-x1 - cx1) / rx);
        float dt = t1 - t0;
        // Brings the angle into the direction asked for: from 170 to -170 degrees the difference
        // is -340, which becomes 20 with sweep set and stays -340 without.
        if (sweep && dt < 0) dt += 2 * MathF.PI;
        if (!sweep && dt > 0) dt -= 2 * MathF.PI;
        // Draw on the unrotated ellipse, then rotate those points about the centre.
        var arc = new VectorPath().ArcTo(0, 0, rx, ry, t0 * 180f / MathF.PI, dt * 180f / MathF.PI);
        var map = Affine.Rotation(rotationDeg).Then(Affine.Translation(cx, cy));
        int p = 1; // skip the arc's own start point; we are already there
        // ArcTo on a new path records one Move and then just cubics, so each remaining command
        // takes exactly three points.
        for (int i = 1; i < arc._ops.Count; i++)
        {
            var c1 = map.Apply(arc._points[p]); var c2 = map.Apply(arc._points[p + 1]); var e = map.Apply(arc._points[p + 2]);
            p += 3;
            // The last point is set to the exact end, so rounding leaves no gap between the path
            // and the position Parse keeps.
            if (i == arc._ops.Count - 1) e = to;
            CubicTo(c1.X, c1.Y, c2.X, c2.Y, e.X, e.Y);
        }
    }

    private sealed class PathTextReader(string text)
    {
        private int _pos;

        public bool SkipSeparators()
        {
            while (_pos < text.Length && (char.IsWhiteSpace(text[_pos]) || text[_pos] == ',')) _pos++;
            return _pos < text.Length;
        }

        /// <summary>
        /// Steps past the letter when it returns true and stays put otherwise. Call it after
        /// SkipSeparators has returned true, as it reads a character without checking for the end.
        /// </summary>
        public bool PeekCommand(out char c)
        {
            c = text[_pos];
            // The letter e belongs to a number's exponent, so it is not taken as a command.
            if (!char.IsLetter(c) || c is 'e' or 'E') return false;
            _pos++;
            return true;
        }

        public float ReadNumber()
        {
            SkipSeparators();
            int begin = _pos;
            if (_pos < text.Length && (text[_pos] is '-' or '+')) _pos++;
            bool dot = false;
            // A second dot or a sign ends the number, so "1.5.5" reads as 1.5 and .5, and "10-5"
            // as 10 and -5.
            while (_pos < text.Length && (char.IsDigit(text[_pos]) || (text[_pos] == '.' && !dot)))
            {
                if (text[_pos] == '.') dot = true;
                _pos++;
            }
            if (_pos < text.Length && text[_pos] is 'e' or 'E')
            {
                _pos++;
                if (_pos < text.Length && text[_pos] is '-' or '+') _pos++;
                while (_pos < text.Length && char.IsDigit(text[_pos])) _pos++;
            }
            // The invariant culture keeps the dot as decimal mark on every system. When no number
            // stands here the span is empty, parsing fails and the error is thrown.
            if (!float.TryParse(text.AsSpan(begin, _pos - begin), NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                throw Error("expected a number");
            return v;
        }

        /// <summary>
        /// Arguments are evaluated left to right, so x is read before y.
        /// </summary>
        public Vector2 ReadPoint() => new(ReadNumber(), ReadNumber());

        public FormatException Error(string what) => new($"Path text, at character {_pos}: {what} (in \"{text}\").");
    }
}

/// <summary>A flattened contour in device space.</summary>
public sealed record Polyline(Vector2[] Points, bool Closed);
