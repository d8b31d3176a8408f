using Platform.Raylib.Audio;
using Platform.Raylib.Text;
using Platform.UI;

namespace Platform.Raylib;

public sealed partial class DesktopHost
{
    private RaylibGlyphSource? _glyphs;
    private GlyphPageTextures? _glyphPages;
    private FontTextShaper? _shaper;

    /// <summary>The Chinese font, laid out by the engine's text layout; throws <see cref="FontNotFoundException"/> naming the package to install.</summary>
    private void InstallText(FontSettings? settings)
    {
        settings ??= new FontSettings();
        if (settings.DefaultFont is null && _options.DefaultFont is { } asset) settings = settings with { DefaultFont = Engine.Assets.FullPath(asset) };
        // fontconfig is asked once; its answer stays in the data folder until a listed font changes.
        if (settings.FontListFile is null) settings = settings with { FontListFile = Path.Combine(Engine.App.DataPath, "fonts.tsv") };
        // So are faces copied out of collections, read in place from there on.
        if (settings.CacheFolder is null) settings = settings with { CacheFolder = Path.Combine(Engine.App.DataPath, "fonts") };
        _glyphs = RaylibGlyphSource.Open(settings);
        _glyphPages = new GlyphPageTextures(_glyphs.Atlas);
        _shaper = new FontTextShaper(_glyphs, _glyphPages.Page) { PixelsPerUnit = PixelsPerCanvasUnit() };
        UiSystem.Of(Engine).TextShaper = _shaper;
        // After every draw system has laid its labels out: new glyphs reach their textures before the renderer runs.
        Engine.AddSystem(FramePhase.Draw, _ =>
        {
            _shaper.PixelsPerUnit = PixelsPerCanvasUnit();
            _glyphPages.Sync();
        }, order: int.MaxValue);
        Log.Info($"Font: {_glyphs.Fonts.Primary.Name}");
    }

    private float PixelsPerCanvasUnit()
    {
        var screen = Renderer.ScreenSize;
        return Math.Max(0.05f, Math.Min(screen.X / _options.AspectWidth, screen.Y / _options.AspectHeight));
    }

    /// <summary>Pictures are read by the backend's native decoder (headless keeps the managed one), uploads straight from its memory.</summary>
    private static void InstallImages()
    {
        UiContent.ImageDecoder = RaylibImages.Decode;
        UiContent.UnmanagedImageDecoder = RaylibImages.DecodeUnmanaged;
    }

    private void InstallAudio() => Engine.Audio.UseBackend(RaylibAudioBackend.CreateOrFallback());
}
