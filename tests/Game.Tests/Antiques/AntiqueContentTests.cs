/*
 * Checks the antiques table against the assets it names, row by row, and then the balance of its
 * weights and prices, room by room. The headless engine, which xUnit makes anew for each test,
 * loads the sprites and piece templates; the balance test reads only the tables. A changed weight,
 * price or special number can therefore fail a test while the art is untouched.
 */
using OrvFramework.Runtime;
using Platform;
using Platform.Testing;
using Platform.UI;
using Game.Tests.Data;

namespace Game.Tests.Antiques;

/// <summary>The shipped antiques: every row's piece template holds the pieces its special numbers name, and the numbers pay.</summary>
public sealed class AntiqueContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(AppContext.BaseDirectory);

    public void Dispose() => _host.Dispose();

    private static ConfigurationData Tables => TableFiles.Load();

    [Fact]
    public void Every_antique_has_its_picture_and_a_piece_template_of_5_to_8_pieces_numbered_from_1_that_hold_its_special_pieces()
    {
        foreach (IdentifyItem row in Tables.identifyItems)
        {
            Assert.NotNull(_host.Engine.Assets.Load<Sprite>(string.Format(GameValue.IdentifySpritePath, row.sprite)));
            SceneObject pieces = _host.Engine.Assets.LoadTemplate(string.Format(GameValue.IdentifyPrefabPath, row.prefab)).Instantiate(_host.Engine, null);
            int count = pieces.Children.Count;
            Assert.InRange(count, 5, 8);
            // Comparing sets also catches duplicates: five children named 1, 2, 3, 4, 4 give a set
            // of four, which differs from 1 to 5.
            Assert.Equal(Enumerable.Range(1, count).Select(n => n.ToString()).ToHashSet(), pieces.Children.Select(c => c.Name).ToHashSet());
            Assert.All(pieces.Children, c => Assert.NotNull(c.GetComponent<Image>()?.Sprite));
            // Zero means the row has no such piece; the lower bound of 2 keeps piece 1 from being
            // special.
            Assert.All(new[] { row.riseID, row.declineID, row.rise2ID }.Where(n => n != 0), n => Assert.InRange(n, 2, count));
        }

        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Each_room_is_about_half_genuine_by_weight_its_prices_rise_room_by_room_and_an_average_appraisal_pays_a_little()
    {
        var rooms = Tables.identifyItems.GroupBy(r => r.roomID).OrderBy(g => g.Key).ToList();
        Assert.All(rooms, room => Assert.InRange(room.Count(), 3, 5));
        for (int i = 1; i < rooms.Count; i++)
        {
            // Neighbouring rooms may overlap: if the dearest antique before costs 100, the
            // cheapest here must only exceed 50.
            Assert.True(rooms[i].Min(r => r.price) > rooms[i - 1].Max(r => r.price) / 2, $"room {rooms[i].Key} prices");
        }

        foreach (var room in rooms)
        {
            double genuine = room.Where(r => r.riseID != 0).Sum(r => r.weight) / room.Sum(r => r.weight);
            Assert.InRange(genuine, 0.4, 0.6);

            // Expected end worth per money paid: genuine 1.2 × 1.4², fake about 1.2 × 0.2² (a second rise only delays the fall).
            double expected = room.Sum(r => r.weight * (r.riseID != 0 ? 1.2 * 1.96 : 1.2 * 0.04)) / room.Sum(r => r.weight);
            // A genuine share of 0.5 gives 0.5 × 2.352 + 0.5 × 0.048 = 1.2. This range is narrower
            // than the share check above: 0.4 gives about 0.97 and fails.
            Assert.InRange(expected, 1.0, 1.4);
        }
    }
}
