/*
 * Loads a standalone picture and an atlas sprite through the assets of a headless engine host,
 * built anew for each test and disposed after it, and checks their geometry.
 */
using System.Numerics;
using Platform;
using Platform.Testing;

namespace Game.Tests.Art;

/// <summary>The generated pictures and atlases load as sprites with their pivots and nine-slice borders.</summary>
public sealed class SpriteLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_picture_takes_its_borders_from_its_sidecar_and_an_atlas_sprite_from_its_index()
    {
        var panel = _host.Engine.Assets.Load<Sprite>("Assets/Art/UI/Textures/Common/panel_window.png")!;
        Assert.Equal(new Vector4(76, 76, 76, 76), panel.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.Pivot);

        var bar = _host.Engine.Assets.Load<Sprite>("Assets/Art/Atlas/Common.spriteatlas#bar_back")!;
        Assert.Equal((120f, 40f), (bar.Width, bar.Height));
        Assert.Equal(new Vector4(22, 19, 22, 19), bar.Border); // left, bottom, right, top
        // The texture may be wider than the 120-wide sprite, so only a lower bound holds.
        Assert.True(bar.Texture.Width >= 120);
        Assert.True(bar.AlphaAtNormalized(0.5f, 0.5f) > 0);
        // A name the atlas lacks must give null, not an exception or another sprite.
        Assert.Null(_host.Engine.Assets.Load<Sprite>("Assets/Art/Atlas/Common.spriteatlas#no_such_sprite"));
    }
}
