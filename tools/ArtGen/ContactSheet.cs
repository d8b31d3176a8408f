using Platform;
using Platform.Imaging;

namespace ArtGen;

/// <summary>All generated pictures on one checkered sheet, to look the art over (not shipped).</summary>
public static class ContactSheet
{
    public static RgbaImage Compose(IEnumerable<GeneratedFile> files, int cell = 200, int columns = 10, int gap = 8)
    {
        // The Common page repeats pictures that are also files; the item pages hold sprites found nowhere else.
        var images = files.Where(f => f.Image is not null && !f.Path.EndsWith("Atlas/Common.png", StringComparison.Ordinal)).Select(f => f.Image!).ToList();
        // Big pictures (backgrounds) take a double-wide, quadruple-high slot.
        var slots = new List<(RgbaImage img, int w, int h)>();
        foreach (var img in images)
        {
            bool big = img.Width > 600 || img.Height > 600;
            slots.Add((img, big ? 2 : 1, big ? 4 : 1));
        }
        // Lay out row by row on a grid of cells.
        var taken = new HashSet<(int, int)>();
        var places = new List<(int col, int row)>();
        foreach (var (_, w, h) in slots)
        {
            for (int n = 0; ; n++)
            {
                int col = n % columns, row = n / columns;
                if (col + w > columns) continue;
                bool free = true;
                for (int dx = 0; dx < w && free; dx++) for (int dy = 0; dy < h && free; dy++) free = !taken.Contains((col + dx, row + dy));
                if (!free) continue;
                for (int dx = 0; dx < w; dx++) for (int dy = 0; dy < h; dy++) taken.Add((col + dx, row + dy));
                places.Add((col, row));
                break;
            }
        }
        int rows = taken.Count == 0 ? 1 : taken.Max(t => t.Item2) + 1;
        int step = cell + gap;
        var sheet = new RgbaImage(columns * step + gap, rows * step + gap);
        for (int y = 0; y < sheet.Height; y++)
            for (int x = 0; x < sheet.Width; x++)
                sheet[x, y] = ((x / 12 + y / 12) & 1) == 0 ? new Rgba(70, 70, 80) : new Rgba(90, 90, 100);
        var painter = new Painter(sheet);
        for (int i = 0; i < slots.Count; i++)
        {
            var (img, w, h) = slots[i];
            int boxW = w * step - gap, boxH = h * step - gap;
            float scale = MathF.Min(1, MathF.Min(boxW / (float)img.Width, boxH / (float)img.Height));
            var small = scale < 1 ? Shrink(img, scale) : img;
            int x = gap + places[i].col * step + (boxW - small.Width) / 2, y = gap + places[i].row * step + (boxH - small.Height) / 2;
            painter.DrawImage(small, x, y);
        }
        return sheet;
    }

    // Area-averaged downscale, the same filter the desktop uses for its smaller GPU copies.
    private static RgbaImage Shrink(RgbaImage src, float scale)
    {
        int w = Math.Max(1, (int)(src.Width * scale)), h = Math.Max(1, (int)(src.Height * scale));
        var dst = new RgbaImage(w, h);
        Downscale.Resize(src.Pixels, src.Width, src.Height, dst.Pixels, w, h);
        return dst;
    }
}
