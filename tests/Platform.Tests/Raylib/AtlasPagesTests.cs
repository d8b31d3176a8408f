/*
 * Checks how small pictures share texture pages: which page a picture lands on, what is sampled
 * through its slot, and when space and pages are given back. MemoryPages stands behind AtlasPages
 * as its IPageStore and keeps the written pixels, so Sample can read a picture through its slot's
 * UvMap and compare that with the picture alone. Put returns null for a picture too large to
 * share, otherwise a slot that Release takes back. The last test drives AtlasPacker directly with
 * a long random run of placing and releasing.
 */
using System.Drawing;
using System.Numerics;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>Pictures on shared pages sample as they would alone, keep to their filter, and give their space back.</summary>
public class AtlasPagesTests
{
    /// <summary>Pages in memory, filled with a loud colour so any read outside a picture's own pixels shows.</summary>
    private sealed class MemoryPages : IPageStore
    {
        public readonly Dictionary<uint, (int Size, bool Smooth, byte[] Pixels)> Pages = [];
        public readonly List<uint> Deleted = [];
        /// <summary>
        /// Ids count up and are not reused, so a deleted page cannot be mistaken for a later one.
        /// </summary>
        private uint _next = 1;

        public uint Create(int size, bool smooth)
        {
            var pixels = new byte[size * size * 4];
            for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 0, 255, 255);
            Pages[_next] = (size, smooth, pixels);
            return _next++;
        }

        /// <summary>
        /// Source rows are packed without gaps while a page row is size pixels long, so each row is
        /// copied on its own. On a 64-pixel page, an area at (3, 2) starts at byte (2 * 64 + 3) * 4
        /// = 524.
        /// </summary>
        public void Write(uint page, Rectangle area, ReadOnlySpan<byte> pixels)
        {
            var (size, _, to) = Pages[page];
            for (int y = 0; y < area.Height; y++)
                pixels.Slice(y * area.Width * 4, area.Width * 4).CopyTo(to.AsSpan(((area.Y + y) * size + area.X) * 4));
        }

        public void Delete(uint page)
        {
            Assert.True(Pages.Remove(page), $"page {page} deleted twice");
            Deleted.Add(page);
        }
    }

    /// <summary>
    /// Noise from a fixed seed: neighbouring pixels differ, so a read that is one texel off shows,
    /// and a failure can be repeated.
    /// </summary>
    private static byte[] Picture(int width, int height, int seed)
    {
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }

    /// <summary>What GL's sampler answers for a clamped texture: bilinear between texel centres, or the nearest texel.</summary>
    private static Vector4 Sample(byte[] pixels, int width, int height, Vector2 uv, bool smooth)
    {
        Vector4 Texel(int x, int y)
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
            int i = (y * width + x) * 4;
            return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        float fx = uv.X * width, fy = uv.Y * height;
        // At u = 1 the position equals the width, one past the last texel, so it is cut slightly:
        // for width 5 it becomes 4.999 and then texel 4.
        if (!smooth) return Texel((int)MathF.Floor(Math.Min(fx, width - 0.001f)), (int)MathF.Floor(Math.Min(fy, height - 0.001f)));
        // Texel centres lie at half positions. For width 5 and u = 0, fx is -0.5, so x0 is -1 and
        // ax is 0.5; both texels clamp to column 0 and the edge colour comes out unmixed.
        fx -= 0.5f;
        fy -= 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        var top = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), ax);
        var bottom = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), ax);
        return Vector4.Lerp(top, bottom, ay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_on_a_page_samples_what_it_would_alone_at_its_edges_and_corners(bool smooth)
    {
        var store = new MemoryPages();
        using var pages = new AtlasPages(store, pageSize: 64, maxSide: 32);
        var pictures = new[] { (5, 3), (1, 1), (7, 7), (2, 9) }
            .Select((s, i) => (W: s.Item1, H: s.Item2, Pixels: Picture(s.Item1, s.Item2, i))).ToArray();
        var slots = pictures.Select(p => pages.Put(p.Pixels, p.W, p.H, smooth)!).ToArray();
        Assert.Single(store.Pages); // all on one page, neighbours to each other

        // Edges, corners, a hair inside and texel centres.
        float[] at = [0f, 1e-5f, 0.05f, 0.25f, 0.5f, 0.77f, 0.95f, 1 - 1e-5f, 1f];
        foreach (var (picture, slot) in pictures.Zip(slots))
        {
            var (page, (scale, offset)) = (store.Pages[slot.Page.Id], slot.UvMap);
            foreach (float u in at)
                foreach (float v in at)
                {
                    var uv = new Vector2(u, v);
                    var alone = Sample(picture.Pixels, picture.W, picture.H, uv, smooth);
                    // At the edges this also reads page pixels just outside the picture, so they
                    // have to match its border; the fill colour or a neighbour's pixels there
                    // would push the distance over the limit.
                    var shared = Sample(page.Pixels, page.Size, page.Size, uv * scale + offset, smooth);
                    Assert.True(Vector4.Distance(alone, shared) < 0.05f, $"{picture.W}x{picture.H} at ({u}, {v}): {alone} alone, {shared} on the page");
                }
        }
    }

    [Fact]
    public void Smooth_and_point_pictures_never_share_a_page()
    {
        var store = new MemoryPages();
        using var pages = new AtlasPages(store, pageSize: 64, maxSide: 32);
        var smooth = pages.Put(Picture(4, 4, 1), 4, 4, smooth: true)!;
        var point = pages.Put(Picture(4, 4, 2), 4, 4, smooth: false)!;
        var smoothAgain = pages.Put(Picture(4, 4, 3), 4, 4, smooth: true)!;
        // The filter belongs to the whole page, so a point picture opens its own even with room
        // left on the smooth one.
        Assert.NotSame(smooth.Page, point.Page);
        Assert.Same(smooth.Page, smoothAgain.Page);
        Assert.True(store.Pages[smooth.Page.Id].Smooth);
        Assert.False(store.Pages[point.Page.Id].Smooth);
    }

    [Fact]
    public void Pictures_drawn_after_one_that_opened_a_page_follow_it_there()
    {
        using var pages = new AtlasPages(new MemoryPages(), pageSize: 64, maxSide: 40);
        var hub = pages.Put(Picture(40, 40, 0), 40, 40, true)!;
        // 40 + 30 is more than 64 in both directions, so this one has to open a second page.
        var large = pages.Put(Picture(30, 30, 1), 30, 30, true)!; // no room left beside the first
        var small = pages.Put(Picture(4, 4, 2), 4, 4, true)!; // would fit beside the first, but its window is on the new page
        Assert.NotSame(hub.Page, large.Page);
        Assert.Same(large.Page, small.Page);
    }

    [Fact]
    public void Space_given_back_is_used_again_and_an_empty_page_leaves_the_gpu()
    {
        var store = new MemoryPages();
        using var pages = new AtlasPages(store, pageSize: 64, maxSide: 32);
        // A closed window's pictures go back; the next window's of that size take the same places on the same page.
        var hub = pages.Put(Picture(20, 20, 0), 20, 20, true)!;
        var window = Enumerable.Range(1, 3).Select(i => pages.Put(Picture(16, 16, i), 16, 16, true)!).ToArray();
        // The hub picture stays, so the page is not emptied and deleted when the window's pictures
        // go.
        foreach (var s in window) pages.Release(s);
        var next = Enumerable.Range(4, 3).Select(i => pages.Put(Picture(16, 16, i), 16, 16, true)!).ToArray();
        // Both lists are sorted by position, so the same set of places passes whichever picture
        // got which.
        Assert.Equal(window.Select(s => s.Area).Order(Comparer<Rectangle>.Create((a, b) => (a.Y, a.X).CompareTo((b.Y, b.X)))),
            next.Select(s => s.Area).Order(Comparer<Rectangle>.Create((a, b) => (a.Y, a.X).CompareTo((b.Y, b.X)))));
        Assert.Equal(1, pages.PageCount);

        // A full page opens another; each leaves the GPU once its last picture is gone.
        var big = Enumerable.Range(0, 4).Select(i => pages.Put(Picture(30, 30, i), 30, 30, true)!).ToArray();
        int opened = pages.PageCount;
        Assert.True(opened > 1);
        // Big pictures that landed on the hub's page are left for the last release, so that page
        // survives this step.
        foreach (var s in big.Where(s => s.Page != hub.Page)) pages.Release(s);
        Assert.Equal(1, pages.PageCount);
        Assert.Equal(opened - 1, store.Deleted.Count);
        foreach (var s in next.Append(hub).Concat(big.Where(s => s.Page == hub.Page))) pages.Release(s);
        Assert.Equal(0, pages.PageCount);
        Assert.Empty(store.Pages);
    }

    [Theory]
    [InlineData(41, 4)] // longer than the largest shared picture
    [InlineData(4, 37)] // would not fit the page with its gutter
    public void A_picture_too_large_for_a_page_is_not_put_on_one(int width, int height)
    {
        var store = new MemoryPages();
        using var pages = new AtlasPages(store, pageSize: 40, maxSide: 40);
        Assert.Null(pages.Put(Picture(width, height, 0), width, height, true));
        // A refused picture must not leave an empty page behind.
        Assert.Empty(store.Pages);
    }

    [Fact]
    public void Places_never_overlap_and_freed_space_merges_back_into_the_whole_page()
    {
        var packer = new AtlasPacker(256);
        // The fixed seed gives the same run each time. Once something is placed, about one step in
        // three releases a random place, and the others ask for a new one of 1 to 59 pixels a
        // side.
        var random = new Random(29);
        var placed = new List<Rectangle>();
        for (int step = 0; step < 2000; step++)
        {
            if (placed.Count > 0 && random.Next(3) == 0)
            {
                int i = random.Next(placed.Count);
                packer.Release(placed[i]);
                placed.RemoveAt(i);
                continue;
            }
            // Place gives null when it finds no room, which is expected on a crowded page and just
            // ends the step.
            if (packer.Place(random.Next(1, 60), random.Next(1, 60)) is not { } r) continue;
            Assert.True(new Rectangle(0, 0, 256, 256).Contains(r), $"{r} leaves the page");
            Assert.DoesNotContain(placed, p => p.IntersectsWith(r));
            // A free area that covered a place already handed out could put a later picture on top
            // of it.
            Assert.DoesNotContain(packer.Free, f => f.IntersectsWith(r));
            placed.Add(r);
        }
        foreach (var r in placed) packer.Release(r);
        // This request can be met only if the freed pieces have merged into one 256 x 256 area
        // again.
        Assert.Equal(new Rectangle(0, 0, 256, 256), packer.Place(256, 256));
    }
}
