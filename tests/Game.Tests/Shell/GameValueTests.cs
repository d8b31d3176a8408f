/*
 * Pins the game's shared constants to literal values: display texts, format patterns, factors and
 * limits. Patterns are checked by filling them with string.Format, and numbers by comparing or
 * calculating with them, so a change to a constant's text, slot or precision fails here.
 */
namespace Game.Tests.Shell;

public class GameValueTests
{
    [Fact]
    public void Texts_that_features_key_on()
    {
        Assert.Equal("一穷二白", GameValue.NoRanking);
        Assert.Equal("碌碌无为", GameValue.NoTitle);
        Assert.Equal("没有足够的资金", GameValue.NotEnoughMoney);
        Assert.Equal("\n", GameValue.NewLine);
        Assert.Equal("<color=#D73F18>3倍</color>", string.Format(GameValue.ColorFormat, "#D73F18", "3倍"));
        Assert.Equal("Prefabs/ScratchCard", GameValue.ScratchCard);
    }

    /// <summary>
    /// The value is an object, so numbers and texts go through the same formatting: 3 in the head
    /// icon pattern ends in "icon_head_3.png".
    /// </summary>
    [Theory]
    [InlineData(GameValue.HeadIconPath, 3, "Assets/Art/UI/Textures/Main/icon/head/icon_head_3.png")]
    [InlineData(GameValue.UIAssetPath, "FullFormBack", "Assets/Art/UI/Prefabs/Form/FullFormBack.prefab")]
    [InlineData(GameValue.UIAssetPath, "HalfFormBack", "Assets/Art/UI/Prefabs/Form/HalfFormBack.prefab")]
    [InlineData(GameValue.ExpressagePackagePath, "07", "Assets/Art/UI/Textures/Expressage/Package/expr_pack07.png")]
    [InlineData(GameValue.Floor, 12, "12层")]
    [InlineData(GameValue.LeasePrice, "1.2万", "租金：1.2万/天")]
    public void Patterns_fill_their_slot(string pattern, object value, string expected) =>
        Assert.Equal(expected, string.Format(pattern, value));

    [Fact]
    public void Lease_sentences_are_four_offers_with_a_rent_slot()
    {
        Assert.Equal(4, GameValue.LeaseSentence.Length);
        // The spaces and the slash are part of the check, so the filled slot has to stand directly
        // before the "per" part of each sentence.
        Assert.All(GameValue.LeaseSentence, s => Assert.Contains(" 5万 /", string.Format(s, "5万")));
        // Valid indexes are 0 to 3; 4 is the first one past the end.
        Assert.Throws<IndexOutOfRangeException>(() => GameValue.LeaseSentence[4]);
    }

    [Fact]
    public void Single_precision_factors_keep_their_float_values()
    {
        // Widening to double exposes the float's rounding: 0.2f becomes 0.20000000298023224, so a
        // constant declared as the double 0.2 would fail.
        double coefficient = GameValue.LoansInterestCoefficient;
        Assert.Equal(0.20000000298023224, coefficient);
        Assert.Equal(1.2000000476837158, (double)GameValue.IdentifyItemStartPrice);

        int rounds = 0;
        // Counts passes instead of comparing the constant, which tests it as a loop bound: i runs
        // from 0 to 5.
        for (int i = 0; i < GameValue.ComputerCityBoxSperitNumber; i++)
        {
            rounds++;
        }

        Assert.Equal(6, rounds);
    }

    [Fact]
    public void Economy_numbers()
    {
        Assert.Equal((5_000, 10_000), (GameValue.GameMinMoney, GameValue.GameMaxMoney));
        Assert.Equal(1e8, GameValue.EmperorRequire);
        // The base and three steps together: 50 + 300 = 350.
        Assert.Equal(50 + 3 * 100, GameValue.BasicRewards + 3 * GameValue.FixedRewards);
        Assert.Equal((5, 30, 10, 100), (GameValue.DecreaseIncrease, GameValue.RemoveIncrease, GameValue.RegularIncrease, GameValue.MaxIncrease));
    }
}
