/*
 * Packs sprites into one page image and keeps an index of where they lie. AtlasPacker places them,
 * either in a compact layout (Pack) or in a single row (PackRow), copies in their framed pixels
 * and returns the page with its AtlasIndex. The AtlasIndex constructor validates names and
 * rectangles for packed and parsed indexes alike. ToJson and Parse carry the index to and from
 * text; the page's pixels travel separately, so Cut must be given the page.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Imaging;

/// <summary>9-slice borders in pixels: the edges that keep their size when a sprite is stretched.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    /// <summary>
    /// ToJson leaves out an empty border, and Parse gives the same empty value when none is
    /// present.
    /// </summary>
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>A picture to pack. The pivot is a fraction of the sprite's size, measured from its top-left corner.</summary>
public sealed record AtlasSprite(string Name, RgbaImage Image, float PivotX = 0.5f, float PivotY = 0.5f, SpriteBorder Border = default);

/// <summary>Where a sprite sits on the page: x, y from the page's top-left corner, in pixels.</summary>
public sealed record AtlasEntry(string Name, int X, int Y, int Width, int Height, float PivotX, float PivotY, SpriteBorder Border);

public sealed record PackedAtlas(RgbaImage Page, AtlasIndex Index);

/// <summary>
/// The readable description of an atlas page: the page's file name and size, and every sprite's rectangle,
/// pivot and 9-slice borders. Stored as JSON, one sprite per line.
/// </summary>
public sealed class AtlasIndex
{
    public string Page { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<AtlasEntry> Sprites { get; }
    /// <summary>
    /// Built once in the constructor from the same list that Sprites exposes. The list is not
    /// copied, so changing it later would leave this lookup out of step.
    /// </summary>
    private readonly Dictionary<string, AtlasEntry> _byName;

    public AtlasIndex(string page, int width, int height, IReadOnlyList<AtlasEntry> sprites)
    {
        Page = page; Width = width; Height = height; Sprites = sprites;
        _byName = new Dictionary<string, AtlasEntry>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            if (!_byName.TryAdd(s.Name, s)) throw new ArgumentException($"Atlas '{page}' names sprite '{s.Name}' twice.");
            // A rectangle may touch the right or bottom edge: x = 60 with width 4 fits a page 64
            // wide.
            if (s.X < 0 || s.Y < 0 || s.Width <= 0 || s.Height <= 0 || s.X + s.Width > width || s.Y + s.Height > height)
                throw new ArgumentException($"Atlas '{page}': sprite '{s.Name}' lies outside the {width}×{height} page.");
        }
    }

    /// <summary>
    /// Names match by exact characters, case included; an unknown name gives null.
    /// </summary>
    public AtlasEntry? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Copies one sprite's pixels out of the page.</summary>
    public RgbaImage Cut(RgbaImage page, string name)
    {
        var e = Find(name) ?? throw new KeyNotFoundException($"Atlas '{Page}' has no sprite '{name}'.");
        // Entries were checked against the index's own size, not this image, so Crop throws if a
        // smaller page is passed and the rectangle leaves it.
        return page.Crop(e.X, e.Y, e.Width, e.Height);
    }

    /// <summary>
    /// Built by hand to keep one sprite per line. Text goes through Quote and fractions through
    /// Num, which keeps the output valid JSON.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"page\": ").Append(Quote(Page))
          .Append(",\n  \"width\": ").Append(Width).Append(", \"height\": ").Append(Height)
          .Append(",\n  \"sprites\": [\n");
        for (int i = 0; i < Sprites.Count; i++)
        {
            var s = Sprites[i];
            sb.Append("    { \"name\": ").Append(Quote(s.Name))
              .Append(", \"x\": ").Append(s.X).Append(", \"y\": ").Append(s.Y)
              .Append(", \"width\": ").Append(s.Width).Append(", \"height\": ").Append(s.Height)
              .Append(", \"pivot\": [").Append(Num(s.PivotX)).Append(", ").Append(Num(s.PivotY)).Append(']');
            if (!s.Border.IsEmpty)
                sb.Append(", \"border\": { \"left\": ").Append(s.Border.Left).Append(", \"top\": ").Append(s.Border.Top)
                  .Append(", \"right\": ").Append(s.Border.Right).Append(", \"bottom\": ").Append(s.Border.Bottom).Append(" }");
            // The last entry gets no comma, since strict JSON readers refuse a trailing one.
            sb.Append(" }").Append(i < Sprites.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Reads an index written by <see cref="ToJson"/>; <paramref name="name"/> appears in error messages.</summary>
    public static AtlasIndex Parse(string json, string name = "atlas index")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var sprites = new List<AtlasEntry>();
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                var border = default(SpriteBorder);
                if (s.TryGetProperty("border", out var b))
                    border = new SpriteBorder(b.GetProperty("left").GetInt32(), b.GetProperty("top").GetInt32(), b.GetProperty("right").GetInt32(), b.GetProperty("bottom").GetInt32());
                // Pivot and border are optional and fall back to the centre and to no border. The
                // other properties are required: GetProperty throws when one is missing, and the
                // catch below reports it.
                float px = 0.5f, py = 0.5f;
                if (s.TryGetProperty("pivot", out var p)) { px = p[0].GetSingle(); py = p[1].GetSingle(); }
                sprites.Add(new AtlasEntry(s.GetProperty("name").GetString() ?? "", s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32(), px, py, border));
            }
            // Constructed inside the try block so that duplicate names and rectangles outside the
            // page are also reported as a damaged index.
            return new AtlasIndex(root.GetProperty("page").GetString() ?? "", root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // The filter covers malformed JSON, missing properties, values of the wrong kind,
            // numbers that do not fit, a pivot array that is too short and the constructor's
            // checks. Other exceptions pass through unchanged.
            throw new InvalidDataException($"Atlas index '{name}' is damaged: {e.Message}", e);
        }
    }

    // Names stay readable ("+", Chinese) rather than \u-escaped.
    private static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Serialize adds the surrounding quotes and escapes quotes, backslashes and control
    /// characters.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text, Readable);

    /// <summary>
    /// The invariant culture guarantees a decimal point, where some locales would write a comma. At
    /// most three decimals are kept, so a pivot of 1/3 reads back as 0.333.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Packs sprites onto one page (skyline, bottom-left), with transparent-free edges repeated into the padding.</summary>
public static class AtlasPacker
{
    /// <summary>
    /// Tries several page widths with TryLayout, keeps the smallest page, then draws it. At least
    /// one sprite is needed: with none the height is 0, which the RgbaImage constructor rejects.
    /// </summary>
    public static PackedAtlas Pack(IEnumerable<AtlasSprite> sprites, string pageFile, int padding = 2, int maxSize = 4096)
    {
        var list = sprites.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in list)
        {
            if (!names.Add(s.Name)) throw new ArgumentException($"Atlas '{pageFile}': sprite '{s.Name}' is given twice.");
            if (s.Image.Width + 2 * padding > maxSize || s.Image.Height + 2 * padding > maxSize)
                throw new ArgumentException($"Atlas '{pageFile}': sprite '{s.Name}' ({s.Image.Width}×{s.Image.Height}) is larger than a page.");
        }
        // Tallest first, then widest, then by name so that the layout never depends on input order.
        var order = list.OrderByDescending(s => s.Image.Height).ThenByDescending(s => s.Image.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();

        (int width, int height, int[] xs, int[] ys)? best = null;
        // Widths are powers of two starting at 64, up to maxSize. The height is whatever the
        // layout needs and is not rounded.
        for (int width = 64; width <= maxSize; width *= 2)
        {
            var layout = TryLayout(order, width, padding, maxSize);
            if (layout is null) continue;
            var (xs, ys, height) = layout.Value;
            // The first layout competes against long.MaxValue, so it is taken. On equal areas the
            // squarer page wins: 128×128 replaces 64×256, as the side differences are 0 and 192.
            // Reaching that tie test implies that best is set.
            long area = (long)width * height, bestArea = best is null ? long.MaxValue : (long)best.Value.width * best.Value.height;
            if (area < bestArea || (area == bestArea && Math.Abs(width - height) < Math.Abs(best!.Value.width - best.Value.height)))
                best = (width, height, xs, ys);
        }
        if (best is null) throw new ArgumentException($"Atlas '{pageFile}': the sprites do not fit on one {maxSize}×{maxSize} page.");

        var (w, h, px, py) = best.Value;
        var page = new RgbaImage(w, h);
        var entries = new AtlasEntry[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            // The layout positions are corners of padded cells, so the sprite itself starts one
            // padding further in. The entry records the sprite's corner, while the framed picture
            // is copied to the cell's.
            int x = px[i] + padding, y = py[i] + padding;
            page.CopyFrom(EdgeGutter.Framed(s.Image, padding), x - padding, y - padding);
            entries[i] = new AtlasEntry(s.Name, x, y, s.Image.Width, s.Image.Height, s.PivotX, s.PivotY, s.Border);
        }
        // Placement went by size; sorting by name gives the index an order that does not depend on
        // the layout.
        var sorted = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        return new PackedAtlas(page, new AtlasIndex(pageFile, w, h, sorted));
    }

    /// <summary>
    /// A sheet: the sprites side by side in the given order, bottoms aligned, each with its padding; the index keeps that
    /// order, so loading the sheet's sprites returns them as listed.
    /// </summary>
    public static PackedAtlas PackRow(IEnumerable<AtlasSprite> sprites, string pageFile, int padding = 2)
    {
        var list = sprites.ToList();
        // Must come before the Max call below, which throws a less helpful error on an empty list.
        if (list.Count == 0) throw new ArgumentException($"Sheet '{pageFile}' has no sprites.");
        if (list.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count() != list.Count)
            throw new ArgumentException($"Sheet '{pageFile}' names a sprite twice.");
        int height = list.Max(s => s.Image.Height) + 2 * padding;
        // Every sprite brings padding on both sides, so neighbours lie 2 * padding apart.
        int width = list.Sum(s => s.Image.Width + 2 * padding);
        var page = new RgbaImage(width, height);
        var entries = new List<AtlasEntry>(list.Count);
        int x = padding;
        foreach (var s in list)
        {
            // With heights 10 and 16 and a padding of 2, the page is 20 high; the sprites start at
            // y = 8 and y = 2 and both end at 18.
            int y = height - padding - s.Image.Height;
            page.CopyFrom(EdgeGutter.Framed(s.Image, padding), x - padding, y - padding);
            entries.Add(new AtlasEntry(s.Name, x, y, s.Image.Width, s.Image.Height, s.PivotX, s.PivotY, s.Border));
            x += s.Image.Width + 2 * padding;
        }
        return new PackedAtlas(page, new AtlasIndex(pageFile, width, height, entries));
    }

    /// <summary>
    /// Places the sprites one by one in the given order, each where its top edge lands highest on
    /// the page, and leftmost on a tie. Returns null when a sprite is too wide or the page would
    /// exceed maxHeight. The positions in xs and ys follow the input order and include the padding.
    /// </summary>
    private static (int[] xs, int[] ys, int height)? TryLayout(List<AtlasSprite> order, int width, int padding, int maxHeight)
    {
        // The skyline: runs of (x, width, top) covering the page's width.
        var sky = new List<(int x, int w, int y)> { (0, width, 0) };
        var xs = new int[order.Count];
        var ys = new int[order.Count];
        int height = 0;
        for (int n = 0; n < order.Count; n++)
        {
            int rw = order[n].Image.Width + 2 * padding, rh = order[n].Image.Height + 2 * padding;
            if (rw > width) return null;
            int bestIndex = -1, bestY = int.MaxValue, bestX = 0;
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].x;
                // Later runs start further right, so they cannot fit either.
                if (x + rw > width) break;
                int y = 0;
                // Finds the lowest-reaching run under the sprite, which decides how far down it
                // must sit. The loop needs no bound on j, because the runs reach the page's width
                // and x + rw does not exceed it. For runs (0, 10, 5) and (10, 54, 0) and a width
                // of 20, starting at 0 gives y = 5 and starting at 10 gives y = 0.
                for (int j = i; ; j++)
                {
                    y = Math.Max(y, sky[j].y);
                    if (sky[j].x + sky[j].w >= x + rw) break;
                }
                // The strict comparison keeps the leftmost of equally good places.
                if (y < bestY) { bestIndex = i; bestY = y; bestX = x; }
            }
            if (bestIndex < 0 || bestY + rh > maxHeight) return null;
            xs[n] = bestX; ys[n] = bestY;
            height = Math.Max(height, bestY + rh);
            // Replace the covered runs with the new top.
            int right = bestX + rw;
            var next = new List<(int x, int w, int y)>();
            foreach (var run in sky)
            {
                int r = run.x + run.w;
                // Runs entirely to the left or right of the new cell are unchanged.
                if (r <= bestX || run.x >= right) { next.Add(run); continue; }
                if (run.x < bestX) next.Add((run.x, bestX - run.x, run.y));
                // What sticks out on the right keeps its old top: a cell 20 wide at x = 0 on the
                // run (0, 64, 0) leaves (20, 44, 0).
                if (r > right) next.Add((right, r - right, run.y));
            }
            // The new run covers the cell's full width, so any gap between the cell and lower runs
            // above it on the page is given up.
            next.Add((bestX, rw, bestY + rh));
            // The new run was appended last; sorting restores the left-to-right order that the
            // search and the merge need.
            next.Sort((a, b) => a.x.CompareTo(b.x));
            // Merge neighbours of equal height.
            sky = [];
            foreach (var run in next)
            {
                // Runs (0, 20, 14) and (20, 20, 14) become (0, 40, 14), which leaves fewer places
                // to try for the next sprite.
                if (sky.Count > 0 && sky[^1].y == run.y) sky[^1] = (sky[^1].x, sky[^1].w + run.w, run.y);
                else sky.Add(run);
            }
        }
        return (xs, ys, height);
    }
}
