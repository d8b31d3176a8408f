using Platform.Packages;
using Platform;
using Platform.Testing;

namespace Game.Tests.Art;

/// <summary>The lottery's digit sheets load, as the sub-assets of their picture, in the order the digit displays index them.</summary>
public sealed class DigitSheetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Assets/Art/UI/Textures/LotteryTicket/Lott_num_y.png", "y")]
    [InlineData("Assets/Art/UI/Textures/LotteryTicket/Lott_num_b.png", "b")]
    public void A_digit_sheet_gives_0_to_9_then_the_three_units_then_the_point(string path, string colour)
    {
        var package = AssetPackages.Of(_host.Engine).Add("DefaultPackage");
        package.Open(new PackageSettings { Mode = PackagePlayMode.Offline });
        _host.Step();
        Assert.True(package.IsOpen);

        var request = package.Load(path, kind: AssetReadKind.Parts);
        Assert.True(request.Succeeded, request.Error);
        var sprites = request.Assets!.Cast<Sprite>().ToArray();
        string[] order = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "wan", "yi", "zhao", "point"];
        Assert.Equal(order.Select(n => $"num_{colour}_{n}"), sprites.Select(s => s.Name));
        // The unit glyphs fill the wider slot a display gives them; digits and the point share one size.
        Assert.All(sprites[..10].Append(sprites[13]), s => Assert.Equal((sprites[0].Width, sprites[0].Height), (s.Width, s.Height)));
        Assert.All(sprites[10..13], s => Assert.Equal(1.6f, s.Width / sprites[0].Width, 1));
    }
}
