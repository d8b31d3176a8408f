using BenchmarkDotNet.Attributes;
using Platform.Raylib.Text;
using Platform.Text;

namespace Benchmarks;

internal static class BenchFonts
{
    /// <summary>The font the game ships, copied beside the benchmarks with the game's assets.</summary>
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansSC_400Regular.ttf");

    private static readonly Lazy<OpenTypeFace> Primary = new(() => FontLoader.Load(new FontFile(Shipped, 0)));

    public static RaylibGlyphSource NewSource() => new(new FontChain(Primary.Value));

    /// <summary>About 200 characters: Chinese, numbers, Latin, colour tags, punctuation.</summary>
    public const string Mixed200 =
        "恭喜你！今天的营业额达到了<color=#FFD700>12,345</color>元，比昨天多了<color=green>18%</color>。" +
        "升级店铺可以提高收入，解锁新的商品和员工。点击「升级」按钮，花费<color=red>5000</color>金币即可完成。" +
        "Tips: watch a video to double your income! 观看视频即可获得双倍收益，每天最多三次。" +
        "请注意：离线收益最多累计八小时，记得常回来看看。你的店铺评级为A级，继续努力吧！";
}

/// <summary>Rasterising and packing 50 glyphs never seen before (a new window's worth of text).</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GlyphCacheBenchmarks
{
    private RaylibGlyphSource _source = null!;

    [IterationSetup]
    public void FreshCache()
    {
        _source = BenchFonts.NewSource();
        _source.GetGlyph('a', 40, 1); // the atlas page exists, as it would mid-game
    }

    [Benchmark]
    public float Add50NewGlyphs()
    {
        float sum = 0;
        for (int cp = 0x5000; cp < 0x5000 + 50; cp++) sum += _source.GetGlyph(cp, 40, 1).Width;
        return sum;
    }
}

/// <summary>Laying out the same 200-character text again, glyphs cached: the per-frame cost of a changing label.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private readonly TextLayout _layout = new();
    private readonly TextStyle _style = new(36) { Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle };
    private readonly TextRect _rect = new(0, 0, 900, 1200);
    private RaylibGlyphSource _font = null!;

    [GlobalSetup]
    public void Setup()
    {
        _font = BenchFonts.NewSource();
        _layout.Arrange(BenchFonts.Mixed200, _style, _rect, _font);
    }

    [Benchmark]
    public int Layout200Mixed()
    {
        _layout.Arrange(BenchFonts.Mixed200, _style, _rect, _font);
        return _layout.Quads.Length;
    }

    [Benchmark]
    public int Layout200MixedBuiltIn()
    {
        _layout.Arrange(BenchFonts.Mixed200, _style, _rect, BuiltInGlyphSource.Instance);
        return _layout.Quads.Length;
    }

    [Benchmark]
    public float Measure200Mixed() => _layout.Measure(BenchFonts.Mixed200, _style, _font, 900).Height;
}

/// <summary>Choosing the font at start: the shipped one against a search of the installed fonts (warm face cache).</summary>
[MemoryDiagnoser]
public class FontStartBenchmarks
{
    private static readonly string Cache = Path.Combine(Path.GetTempPath(), "orv-bench-font-cache");

    [Benchmark(Baseline = true)]
    public int ShippedFont() => FontLoader.Open(new FontSettings { UseEnvironment = false, DefaultFont = BenchFonts.Shipped, CacheFolder = Cache }).FaceCount;

    [Benchmark]
    public int InstalledFonts() => FontLoader.Open(new FontSettings { UseEnvironment = false, CacheFolder = Cache }).FaceCount;
}
