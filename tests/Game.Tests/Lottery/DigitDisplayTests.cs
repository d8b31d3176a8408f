/*
 * Checks how amounts and ticket numbers turn into digit sprites, in a headless game stepped to the
 * lobby. Each case hangs a row of empty image slots under the hub, adds the display component
 * under test, calls its Init and runs three frames before looking, since the sprites load after
 * the call. The result is read back as text from the last underscore part of each active slot's
 * sprite name. xUnit builds a new instance, and so a new game, for every case.
 */
using System.Numerics;
using OrvGame.LotteryTicketFunction;
using Platform;
using Platform.UI;

namespace Game.Tests.Lottery;

/// <summary>Amounts and ticket numbers drawn with the digit sheets.</summary>
public sealed class DigitDisplayTests : IDisposable
{
    private const float Slot = 30;
    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby();

    public void Dispose() => _scope.Dispose();

    /// <summary>A display of eight slots, 30 × 42 each, under the hub.</summary>
    private T Display<T>(int slots) where T : Component, new()
    {
        var display = new SceneObject("display", _scope.Find(GameHost.HubPath));
        display.UsePlacement<RectPlacement>().SizeDelta = new Vector2(slots * Slot, 42);
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject($"d{i}", display);
            slot.UsePlacement<RectPlacement>().SizeDelta = new Vector2(Slot, 42);
            slot.AddComponent<Image>();
        }

        return display.AddComponent<T>();
    }

    /// <summary>What the shown slots spell: digits, "." and the units as 万, 亿, 兆.</summary>
    private static string Spelled(IEnumerable<Image> slots) => string.Concat(slots.Where(s => s.Object.ActiveSelf && s.Sprite != null).Select(s =>
        s.Sprite!.Name.Split('_')[^1] switch { "wan" => "万", "yi" => "亿", "zhao" => "兆", "point" => ".", var d => d }));

    /// <summary>
    /// The units divide by 10^4, 10^8 and 10^12: 123,456 becomes 12.3456 and shows as 12.35万, while
    /// 9999 stays whole just under the first step. Zero spells nothing.
    /// </summary>
    [Theory]
    [InlineData(800, "800")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(9999, "9999")]
    [InlineData(10_000, "1万")]
    [InlineData(123_456, "12.35万")]
    [InlineData(1_000_000, "100万")]
    [InlineData(250_000_000, "2.5亿")]
    [InlineData(12e12, "12兆")]
    [InlineData(0, "")]
    public void An_amount_shows_two_decimals_at_most_and_a_unit_from_ten_thousand(double amount, string shown)
    {
        var money = Display<SpriteMoneyShow>(8);
        money.Init(amount, GameValue.YellowNumberSpritePath);
        _scope.Host.Step(3);

        Assert.Equal(shown, Spelled(money.images));
        var rects = money.images.Where(s => s.Object.ActiveSelf).Select(s => ((RectPlacement)s.Object.Placement).SizeDelta.X).ToList();
        bool unit = shown.Length > 0 && "万亿兆".Contains(shown[^1]);
        // A unit's slot is 1.6 times as wide, 48 instead of 30. For amount 0 no slot is active, so
        // LastOrDefault falls back to Slot and the check still holds.
        Assert.Equal(unit ? Slot * 1.6f : Slot, rects.LastOrDefault(Slot), 3);
        // The display must shrink to the sum of its active slots, so amount 0 needs width 0 rather
        // than the 240 it was built with.
        Assert.Equal(rects.Sum(), ((RectPlacement)money.Object.Placement).SizeDelta.X, 3);
    }

    [Fact]
    public void Loading_an_amount_again_after_dispose_gives_the_same_slots_and_width()
    {
        var money = Display<SpriteMoneyShow>(8);
        money.Init(123_456, GameValue.BlackNumberSpritePath);
        _scope.Host.Step(3);
        float width = ((RectPlacement)money.Object.Placement).SizeDelta.X;

        money.Dispose();
        money.Init(123_456, GameValue.BlackNumberSpritePath);
        _scope.Host.Step(3);

        Assert.Equal(8, money.images.Count);
        Assert.Equal("12.35万", Spelled(money.images));
        Assert.Equal(width, ((RectPlacement)money.Object.Placement).SizeDelta.X, 3);
    }

    [Theory]
    [InlineData(5, "05")]
    [InlineData(0, "00")]
    [InlineData(42, "42")]
    [InlineData(799, "799")]
    public void A_ticket_number_shows_two_digits_at_least(double number, string shown)
    {
        var numbers = Display<SpriteNumShow>(4);
        // The slots are handed over in child order, before Init draws into them; the amount tests
        // assign none themselves.
        numbers.images = numbers.Object.Children.Select(c => c.GetComponent<Image>()!).ToList();
        numbers.Init(number, GameValue.BlackNumberSpritePath);
        _scope.Host.Step(3);

        Assert.Equal(shown, Spelled(numbers.images));
    }

    [Fact]
    public void A_load_that_completes_after_dispose_or_a_later_load_draws_nothing()
    {
        var money = Display<SpriteMoneyShow>(8);
        money.Init(800, GameValue.YellowNumberSpritePath);
        money.Dispose();
        _scope.Host.Step(3);
        Assert.Equal("", Spelled(money.images));

        money.Init(800, GameValue.YellowNumberSpritePath);
        // No frame runs between the two calls, so both loads are pending together; a late first
        // one would spell 800 over 42.
        money.Init(42, GameValue.YellowNumberSpritePath);
        _scope.Host.Step(3);
        Assert.Equal("42", Spelled(money.images));
    }
}
