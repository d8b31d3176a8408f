/*
 * Draws a sprite recipe's JSON layers into a pixel image. Render sets up the mapping from design
 * units to pixels and starts DrawLayers, which passes the layers in order to DrawLayer. That
 * method fills in variables, combines the layer's placement, opacity and clip with the inherited
 * ones, then either recurses for a part, group, sprite or grid, or paints one shape. Inherited
 * state travels down as arguments, so a layer does not alter its siblings' settings. The exception
 * is the shared Painter, whose Transform must be set before each mask or shape.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Imaging;

namespace ArtGen;

/// <summary>
/// Draws a sprite's layers. A layer is one shape with its paint and effects, or a way to reuse layers:
/// <list type="bullet">
/// <item>shapes: "rect" [x,y,w,h]; "rrect" [x,y,w,h,r] or [x,y,w,h,tl,tr,br,bl]; "circle" [cx,cy,r]; "ellipse" [cx,cy,rx,ry];
/// "poly" [x,y,…]; "path" "SVG path text"; "star" [cx,cy,outer,inner,points]; "ngon" [cx,cy,r,sides]; "gear" [cx,cy,root,tip,teeth]</item>
/// <item>painting, in this order: "shadow" (one or a list of {dx,dy,blur,spread,color}; it follows the filled outline), "fill" (colour or gradient),
/// "inner" (edge light/shade: {dx,dy,blur,color}), "stroke" with "width"; plus "opacity", "rule": "evenodd", "clip": a shape</item>
/// <item>placing: "at" [dx,dy], "scale" s or [sx,sy], "rotate" degrees, "origin" [x,y] for scale and rotation</item>
/// <item>reuse: "group" [layers]; "use" "part" with "vars"; "sprite" "name" drawn into "box" [x,y,w,h];
/// "grid" [x,y,cols,rows,dx,dy] repeating "layers" with "$cell" picked from "pick" {seed, colors, weights}</item>
/// </list>
/// A gradient is {"linear": [x0,y0,x1,y1]} or {"radial": [cx,cy,r] or [cx,cy,rx,ry]} with "stops": colours, or [offset, colour] pairs.
/// </summary>
internal sealed class SpriteRenderer(RecipeBook book)
{
    /// <summary>
    /// Shape needs a case for each name here. Its default case draws the gear, so a name added
    /// without a case would be read as one.
    /// </summary>
    private static readonly HashSet<string> ShapeKeys = ["rect", "rrect", "circle", "ellipse", "poly", "path", "star", "ngon", "gear"];
    /// <summary>
    /// Static fields initialise in textual order, so this set has to stay below ShapeKeys, which it
    /// spreads into itself.
    /// </summary>
    private static readonly HashSet<string> LayerKeys =
    [
        .. ShapeKeys, "fill", "stroke", "width", "shadow", "inner", "opacity", "rule", "clip",
        "at", "scale", "rotate", "origin", "group", "use", "vars", "sprite", "box", "grid", "pick", "layers",
    ];

    public RgbaImage Render(SpriteRecipe sprite)
    {
        var image = new RgbaImage(sprite.Width, sprite.Height);
        var painter = new Painter(image);
        // A 128 pixel wide sprite with a view of 64 scales x by 2. The axes scale separately, so a
        // view of another shape stretches the drawing.
        var map = Affine.Scaling(sprite.Width / sprite.ViewWidth, sprite.Height / sprite.ViewHeight);
        DrawLayers(painter, sprite.Layers, map, sprite.Vars, null, 1, $"{sprite.Where}.layers", 0);
        return image;
    }

    private void DrawLayers(Painter painter, JsonArray layers, Affine map, IReadOnlyDictionary<string, JsonNode?> vars, CoverageMask? clip, float opacity, string where, int depth)
    {
        // The top list has depth 0, so 16 levels below it still draw and the 17th throws. Without
        // this limit a part that uses itself would recurse until the stack overflows.
        if (depth > 16) throw new RecipeException($"{where}: parts nest more than 16 deep (a part that uses itself?).");
        for (int i = 0; i < layers.Count; i++)
            DrawLayer(painter, layers[i], map, vars, clip, opacity, $"{where}[{i}]", depth);
    }

    private void DrawLayer(Painter painter, JsonNode? node, Affine parent, IReadOnlyDictionary<string, JsonNode?> vars, CoverageMask? clip, float opacity, string where, int depth)
    {
        // Works on a copy, so the same layer can be drawn again with other variables. The copy
        // covers nested layers and the layer's own "vars" too, which is how "vars": {"c":
        // "$accent"} passes an outer value on.
        var o = RecipeJson.Object(RecipeJson.Substitute(node, vars, where), where);
        foreach (var (k, _) in o)
            if (!LayerKeys.Contains(k)) throw new RecipeException($"{where}: unknown layer field \"{k}\".");
        // The layer's own placement applies first and the parent's after it, so "at" is measured
        // in the parent's units.
        var map = Placement(o, where).Then(parent);
        // Opacities multiply down the tree: 0.5 inside 0.5 paints at 0.25.
        opacity *= RecipeJson.Number(o, "opacity", 1, where);
        if (o["clip"] is { } clipNode)
        {
            var c = RecipeJson.Object(clipNode, $"{where}.clip");
            // A clip shape may carry its own placement on top of the layer's. This changes the
            // painter's shared transform, which is why it is set again before the layer's shape is
            // painted.
            painter.Transform = Placement(c, $"{where}.clip").Then(map);
            var mask = painter.MaskOf(Shape(c, $"{where}.clip") ?? throw new RecipeException($"{where}.clip: needs a shape."), Rule(c, $"{where}.clip"));
            // Intersecting means that a nested clip can only narrow the inherited one.
            clip = clip is null ? mask : clip.Intersect(mask);
        }
        // For a part these values win over outer ones of the same name. Layers written inline in a
        // group or grid had the outer names filled in by Substitute above, so there only names
        // still open take a value from here.
        var inner = RecipeJson.Vars(o, "vars", vars);

        // The reuse forms are tried in the order use, group, sprite, grid; the first one present
        // is drawn, and a shape in the same layer is not looked at.
        if (o["use"] is { } use)
        {
            var name = RecipeJson.Text(use, $"{where}.use");
            DrawLayers(painter, book.Part(name, where), map, inner, clip, opacity, $"{where} (part {name})", depth + 1);
            return;
        }
        if (o["group"] is { } group)
        {
            DrawLayers(painter, RecipeJson.Array(group, $"{where}.group"), map, inner, clip, opacity, $"{where}.group", depth + 1);
            return;
        }
        if (o["sprite"] is { } spriteRef)
        {
            var other = book.Sprite(RecipeJson.Text(spriteRef, $"{where}.sprite"), where);
            var box = RecipeJson.Numbers(o["box"], $"{where}.box", 4);
            // Scales the other sprite's view to the box size, then moves it to the box corner.
            // With a view 100 wide and box [10, 0, 50, 50], x = 100 becomes 50 and then 60.
            var fit = Affine.Scaling(box[2] / other.ViewWidth, box[3] / other.ViewHeight).Then(Affine.Translation(box[0], box[1])).Then(map);
            // Starts from the other sprite's own variables, not from the caller's; only this
            // layer's "vars" override them.
            var merged = new Dictionary<string, JsonNode?>(other.Vars);
            if (o["vars"] is JsonObject ov) foreach (var (k, v) in ov) merged[k] = v?.DeepClone();
            DrawLayers(painter, other.Layers, fit, merged, clip, opacity, $"{where} (sprite {other.Name})", depth + 1);
            return;
        }
        if (o["grid"] is { } gridNode)
        {
            DrawGrid(painter, o, RecipeJson.Numbers(gridNode, $"{where}.grid", 6), map, inner, clip, opacity, where, depth);
            return;
        }

        var shape = Shape(o, where) ?? throw new RecipeException($"{where}: a layer needs a shape ({string.Join(", ", ShapeKeys)}), or group, use, sprite or grid.");
        if (o["fill"] is null && o["stroke"] is null && o["shadow"] is null && o["inner"] is null)
            throw new RecipeException($"{where}: the shape has nothing to paint (fill, stroke, shadow or inner).");
        var rule = Rule(o, where);
        // Set here because building a clip may have left another transform on the painter.
        painter.Transform = map;
        // Shadow is given no separate opacity, so the layer's opacity is worked into the colour
        // instead.
        foreach (var s in Effects(o["shadow"], $"{where}.shadow"))
            painter.Shadow(shape, s.dx, s.dy, s.blur, s.color.Fade(opacity), s.spread, rule, clip);
        if (o["fill"] is { } fill)
            painter.FillMask(Clip(painter.MaskOf(shape, rule), clip), Paint(fill, $"{where}.fill"), opacity);
        // An inner effect uses dx, dy, blur and colour; the spread that Effects also returns plays
        // no part here.
        foreach (var s in Effects(o["inner"], $"{where}.inner"))
            painter.InnerShadow(shape, s.dx, s.dy, s.blur, s.color.Fade(opacity), rule, clip);
        if (o["stroke"] is { } stroke)
        {
            // The fallback 0 fails the check below, so a stroke has to state its width.
            float width = RecipeJson.Number(o, "width", 0, where);
            if (width <= 0) throw new RecipeException($"{where}: a stroke needs a positive \"width\".");
            painter.Stroke(shape, width, Paint(stroke, $"{where}.stroke"), opacity, clip);
        }
    }

    /// <summary>
    /// Reads g as x, y, columns, rows, step x, step y and draws the layers once per cell, row by
    /// row. Fractions in the counts are cut off, and a count of zero draws nothing.
    /// </summary>
    private void DrawGrid(Painter painter, JsonObject o, float[] g, Affine map, Dictionary<string, JsonNode?> vars, CoverageMask? clip, float opacity, string where, int depth)
    {
        var layers = RecipeJson.Array(o["layers"], $"{where}.layers");
        var pick = RecipeJson.Object(o["pick"], $"{where}.pick");
        uint seed = (uint)RecipeJson.Number(pick, "seed", 1, $"{where}.pick");
        var colors = RecipeJson.Array(pick["colors"], $"{where}.pick.colors").Select((c, i) => RecipeJson.Text(c, $"{where}.pick.colors[{i}]")).ToArray();
        // Without weights each colour counts 1, so all are equally likely.
        var weights = pick["weights"] is { } w ? RecipeJson.Numbers(w, $"{where}.pick.weights") : colors.Select(_ => 1f).ToArray();
        // The picking loop relies on this: at least one colour, and an index that fits both
        // arrays.
        if (colors.Length == 0 || weights.Length != colors.Length) throw new RecipeException($"{where}.pick: needs colours and one weight per colour.");
        float total = weights.Sum();
        for (int row = 0; row < (int)g[3]; row++)
        {
            for (int col = 0; col < (int)g[2]; col++)
            {
                float r = Hash(seed, col, row) * total;
                int k = 0;
                // Walks the weights until r falls inside one. With weights [1, 3] and a hash of
                // 0.5, r starts at 2, passes the first weight, becomes 1 and stops at the second
                // colour. The bound on k keeps the last colour if rounding leaves r slightly too
                // large.
                while (k < weights.Length - 1 && r >= weights[k]) { r -= weights[k]; k++; }
                // "none" leaves the cell empty. Other cells keep their colours, since each hash
                // depends only on seed, column and row.
                if (colors[k] == "none") continue;
                // A new dictionary per cell keeps one cell's colour out of the next and replaces
                // any outer "cell".
                var cellVars = new Dictionary<string, JsonNode?>(vars) { ["cell"] = JsonValue.Create(colors[k]) };
                // With start (10, 10) and steps (20, 30), the cell in column 2, row 1 is moved to
                // (50, 40).
                var cellMap = Affine.Translation(g[0] + col * g[4], g[1] + row * g[5]).Then(map);
                DrawLayers(painter, layers, cellMap, cellVars, clip, opacity, $"{where}.layers", depth + 1);
            }
        }
    }

    // A stable 0..1 value per cell that does not depend on the runtime's random generator.
    private static float Hash(uint seed, int x, int y)
    {
        // Relies on uint products wrapping around. Changing a constant or shift here would
        // recolour existing grids, even with the same seed.
        uint h = seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        // Keeps the top 24 bits, which a float holds exactly, so the result can be 0 but never
        // reaches 1.
        return (h >> 8) / (float)(1 << 24);
    }

    /// <summary>
    /// Moves the origin to zero, scales, rotates, moves back and only then adds "at". With origin
    /// [10, 10], scale 2 and at [5, 0], the point (12, 10) goes to (2, 0), (4, 0), (14, 10) and
    /// ends at (19, 10). A layer without these fields gets a mapping that changes nothing.
    /// </summary>
    private static Affine Placement(JsonObject o, string where)
    {
        var origin = o["origin"] is { } on ? RecipeJson.Numbers(on, $"{where}.origin", 2) : [0f, 0f];
        var m = Affine.Translation(-origin[0], -origin[1]);
        if (o["scale"] is { } sn)
        {
            // A single number scales both axes alike.
            var s = sn is JsonArray ? RecipeJson.Numbers(sn, $"{where}.scale", 2) : [RecipeJson.Number(sn, $"{where}.scale"), RecipeJson.Number(sn, $"{where}.scale")];
            m = m.Then(Affine.Scaling(s[0], s[1]));
        }
        if (o["rotate"] is { } rn) m = m.Then(Affine.Rotation(RecipeJson.Number(rn, $"{where}.rotate")));
        m = m.Then(Affine.Translation(origin[0], origin[1]));
        if (o["at"] is { } an)
        {
            var at = RecipeJson.Numbers(an, $"{where}.at", 2);
            m = m.Then(Affine.Translation(at[0], at[1]));
        }
        return m;
    }

    private static FillRule Rule(JsonObject o, string where) => RecipeJson.OptionalText(o, "rule", where) switch
    {
        null or "nonzero" => FillRule.NonZero,
        "evenodd" => FillRule.EvenOdd,
        var other => throw new RecipeException($"{where}.rule: \"{other}\" is not nonzero or evenodd."),
    };

    /// <summary>
    /// Returns null when there is no shape, so that each caller can word its own error; two shapes
    /// in one object throw here.
    /// </summary>
    private static VectorPath? Shape(JsonObject o, string where)
    {
        var found = o.Where(kv => ShapeKeys.Contains(kv.Key)).ToList();
        if (found.Count == 0) return null;
        if (found.Count > 1) throw new RecipeException($"{where}: one layer, one shape (found {string.Join(", ", found.Select(f => f.Key))}).");
        var (key, v) = found[0];
        string at = $"{where}.{key}";
        try
        {
            switch (key)
            {
                case "rect": { var a = RecipeJson.Numbers(v, at, 4); return Shapes.Rectangle(a[0], a[1], a[2], a[3]); }
                case "rrect":
                {
                    var a = RecipeJson.Numbers(v, at, 5, 8);
                    // Five numbers give one radius for all corners, eight give each corner its
                    // own.
                    return a.Length == 5 ? Shapes.RoundedRectangle(a[0], a[1], a[2], a[3], a[4]) : Shapes.RoundedRectangle(a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7]);
                }
                case "circle": { var a = RecipeJson.Numbers(v, at, 3); return Shapes.Circle(a[0], a[1], a[2]); }
                case "ellipse": { var a = RecipeJson.Numbers(v, at, 4); return Shapes.Ellipse(a[0], a[1], a[2], a[3]); }
                case "poly": return Shapes.Polygon(RecipeJson.Numbers(v, at));
                case "path": return VectorPath.Parse(RecipeJson.Text(v, at));
                case "star": { var a = RecipeJson.Numbers(v, at, 5); return Shapes.Star(a[0], a[1], a[2], a[3], (int)a[4]); }
                case "ngon": { var a = RecipeJson.Numbers(v, at, 4); return Shapes.RegularPolygon(a[0], a[1], a[2], (int)a[3]); }
                default: { var a = RecipeJson.Numbers(v, at, 5); return Shapes.Gear(a[0], a[1], a[2], a[3], (int)a[4]); }
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // Adds the place to errors from the shape builders and the path parser. A
            // RecipeException is neither of the two caught types, so it passes through with its
            // own message.
            throw new RecipeException($"{at}: {e.Message}", e);
        }
    }

    private Paint Paint(JsonNode node, string where)
    {
        // The full name is needed because this method is also called Paint and would hide the type
        // in an expression.
        if (node is JsonValue) return Platform.Imaging.Paint.Solid(book.Palette.Resolve(RecipeJson.Text(node, where), where));
        var o = RecipeJson.Object(node, where);
        var stops = Stops(o["stops"], $"{where}.stops");
        try
        {
            // With both kinds present, "linear" is the one used.
            if (o["linear"] is { } l)
            {
                var a = RecipeJson.Numbers(l, $"{where}.linear", 4);
                return new LinearGradient(new Vector2(a[0], a[1]), new Vector2(a[2], a[3]), stops);
            }
            if (o["radial"] is { } r)
            {
                var a = RecipeJson.Numbers(r, $"{where}.radial", 3, 4);
                // Three numbers make a circle by using the one radius for both axes.
                return new RadialGradient(new Vector2(a[0], a[1]), a[2], a.Length == 4 ? a[3] : a[2], stops);
            }
        }
        catch (ArgumentException e) { throw new RecipeException($"{where}: {e.Message}", e); }
        throw new RecipeException($"{where}: a paint is a colour, or an object with \"linear\" or \"radial\" and \"stops\".");
    }

    private List<GradientStop> Stops(JsonNode? node, string where)
    {
        var list = RecipeJson.Array(node, where);
        if (list.Count == 0) throw new RecipeException($"{where}: a gradient needs colours.");
        var stops = new List<GradientStop>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is JsonArray pair)
            {
                if (pair.Count != 2) throw new RecipeException($"{where}[{i}]: a stop is [offset, colour].");
                stops.Add(new GradientStop(RecipeJson.Number(pair[0], $"{where}[{i}]"), book.Palette.Resolve(RecipeJson.Text(pair[1], $"{where}[{i}]"), $"{where}[{i}]")));
            }
            else
            {
                // Plain colours are spaced by their index in the whole list: three give 0, 0.5 and
                // 1. In a mixed list the [offset, colour] pairs count towards that index. A single
                // colour gets 0, since the formula would divide zero by zero.
                stops.Add(new GradientStop(list.Count == 1 ? 0 : i / (float)(list.Count - 1), book.Palette.Resolve(RecipeJson.Text(list[i], $"{where}[{i}]"), $"{where}[{i}]")));
            }
        }
        return stops;
    }

    /// <summary>
    /// Yields lazily, so each effect is read just before it is painted, and a mistake in the second
    /// one surfaces after the first is drawn. A missing field yields nothing, and a lone object
    /// counts as a list of one. Offsets, blur and spread default to 0; the colour is required.
    /// </summary>
    private IEnumerable<(float dx, float dy, float blur, float spread, Rgba color)> Effects(JsonNode? node, string where)
    {
        if (node is null) yield break;
        var items = node is JsonArray a ? a.ToList() : [node];
        for (int i = 0; i < items.Count; i++)
        {
            string at = node is JsonArray ? $"{where}[{i}]" : where;
            var e = RecipeJson.Object(items[i], at);
            yield return (RecipeJson.Number(e, "dx", 0, at), RecipeJson.Number(e, "dy", 0, at), RecipeJson.Number(e, "blur", 0, at),
                          RecipeJson.Number(e, "spread", 0, at), book.Palette.Resolve(RecipeJson.Text(e["color"], $"{at}.color"), $"{at}.color"));
        }
    }

    private static CoverageMask Clip(CoverageMask mask, CoverageMask? clip) => clip is null ? mask : mask.Intersect(clip);
}
