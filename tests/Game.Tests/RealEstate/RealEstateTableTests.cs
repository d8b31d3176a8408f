/*
 * Runs the table validator over the shipped tables together with the art under src/Game/Assets and
 * expects no error, then damages the loaded tables in one way per case and expects an error that
 * names that damage.
 */
using Game.Tests.Data;
using OrvFramework.Runtime;

namespace Game.Tests.RealEstate;

/// <summary>The real-estate rows against the validator, with the committed art.</summary>
public sealed class RealEstateTableTests
{
    private static string AssetRoot => Path.Combine(TableFiles.Root, "src", "Game", "Assets");

    [Fact]
    public void The_shipped_rows_name_only_art_that_exists()
    {
        Assert.Empty(TableValidator.Validate(TableFiles.Load(), AssetRoot));
    }

    /// <summary>
    /// A row holds a label for the failure message, the edit and a piece of the expected error. The
    /// last row drops levels 4 and up of building 4, so its level 3 leads to a row that is gone.
    /// </summary>
    public static TheoryData<string, Action<ConfigurationData>, string> BrokenRows => new()
    {
        { "missing building picture", d => d.realEstateBuildDatas[3].SpriteAspect = "build_99_9", "no picture Art/UI/Textures/RealEstate/Item/build_99_9.png" },
        { "missing staff sprite", d => d.realEstateBuildDatas[0].SpriteStaff = "staff_99", "no staff sprite \"staff_99\"" },
        { "market row 1 not at par", d => d.realEstateFluctuateDatas[0].Value = 1.2f, "row 1 is the market of every new run" },
        { "final level without a row above", d => d.realEstateBuildDatas.RemoveAll(b => b.ID == 4 && b.Level >= 4), "level 3 can be reached but has no row 4" },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void The_validator_names_a_broken_real_estate_row(string fault, Action<ConfigurationData> breakIt, string expected)
    {
        var data = TableFiles.Load();
        breakIt(data);

        var errors = TableValidator.Validate(data, AssetRoot);

        // Searches for a fragment, so further errors caused by the same edit do not fail the case.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), $"{fault}: expected \"{expected}\" in [{string.Join(" | ", errors)}]");
    }
}
