/*
 * Drives the mall's manager directly, without its windows, and compares its state with the save
 * data. The offer is one flat list of row ids, four slots for each of four rooms, with 0 for a
 * sold slot. Tests sell slots, redraw them by room or by passing days, buy memberships with an
 * exact balance, and boot again to see what the save restores. Since the manager and the save
 * belong to the running game, both are read anew after a restart.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Identify;

namespace Game.Tests.Antiques;

/// <summary>The antiques mall's state on the booted game: the rooms' offer, its redraws, memberships and the saved slice.</summary>
public sealed class IdentifyManagerTests : IDisposable
{
    private readonly GameHost _scope = new GameHost().StartToLobby();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Read from the static on each use, so that after a restart the tests talk to the new game's
    /// manager.
    /// </summary>
    private static IdentifyManager Mall => GameManager.identifyManager!;

    private DoubleDataContainer Money => _scope.Money;

    private static List<IdentifyItem> Rows => GameManager.configurationDataManager!.GetAllIdentifyItem();

    /// <summary>
    /// Sets the balance to exactly this sum by emptying it first; the guard skips a decrease of
    /// nothing.
    /// </summary>
    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    private static void SellAll()
    {
        // Rooms count from 1 and slots from 0, as in the manager's own calls.
        for (int room = 1; room <= 4; room++)
        for (int i = 0; i < 4; i++)
            Mall.RemoveIdentifyItemInfo(room, i);
    }

    [Fact]
    public void A_new_life_offers_four_antiques_of_each_room_and_saves_them_with_no_membership()
    {
        PersistentData saved = _scope.Saver.data;

        Assert.Equal(16, saved.IdentifyItems.Count);
        Assert.Equal(Mall.itemSlots, saved.IdentifyItems);
        for (int position = 0; position < 16; position++)
        {
            // Position = (room - 1) × 4 + slot, so position 10 is room 3, slot 2.
            int room = position / 4 + 1;
            Assert.Contains(saved.IdentifyItems[position], Rows.Where(r => r.roomID == room).Select(r => r.id));
            Assert.Equal(saved.IdentifyItems[position], Mall.GetIdentifyItemInfo(room, position % 4)!.id);
        }

        Assert.Equal((0, 0), (saved.IdentifyVipLevel, saved.IdentifyExtraClickCount));
        Assert.Equal(0, Mall.VipLevel);
    }

    [Fact]
    public void A_sold_slot_stays_empty_until_its_room_or_the_fifth_day_redraws_it()
    {
        List<int> before = Mall.itemSlots.ToList();
        Mall.RemoveIdentifyItemInfo(3, 2);

        Assert.Equal(0, Mall.itemSlots[10]);
        Assert.Null(Mall.GetIdentifyItemInfo(3, 2));
        Assert.Equal(before.Where((_, p) => p != 10), Mall.itemSlots.Where((_, p) => p != 10));

        SellAll();
        // Redraws room 4 alone, which owns positions 12 to 15; the other twelve stay sold.
        Mall.UpdateItem(4);
        Assert.All(Enumerable.Range(0, 16), p => Assert.Equal(p >= 12, Mall.itemSlots[p] != 0));

        // Days 2 to 4 leave the offer alone; day 5 redraws every room, sold slots included, and so does day 10.
        SellAll();
        _scope.StepDays(3);
        Assert.Equal(4, _scope.Player.Day.Data);
        Assert.All(Mall.itemSlots, id => Assert.Equal(0, id));
        _scope.StepDays(1);
        Assert.All(Mall.itemSlots, id => Assert.NotEqual(0, id));
        SellAll();
        _scope.StepDays(5);
        Assert.Equal(10, _scope.Player.Day.Data);
        Assert.All(Mall.itemSlots, id => Assert.NotEqual(0, id));
    }

    [Fact]
    public void Memberships_are_bought_strictly_in_order_for_exactly_their_price()
    {
        // From level 1 on the price triples up to level 4. Levels outside 1 to 4 answer 0, which
        // means there is nothing to buy and not that it is free.
        Assert.Equal([0, 100_000_000, 300_000_000, 900_000_000, 2_700_000_000, 0], Enumerable.Range(0, 6).Select(Mall.GetVipCost));

        Cash(10_000_000_000);
        // The money would suffice, so the refusal comes from the skipped level 1, and nothing is
        // charged.
        Assert.False(Mall.IncreaseVipLevel(2));
        Assert.Equal(10_000_000_000, Money.Data);

        // One short of the first price: the purchase fails and leaves the balance whole.
        Cash(99_999_999);
        Assert.False(Mall.IncreaseVipLevel(1));
        Assert.Equal((0, 99_999_999d), (Mall.VipLevel, Money.Data));

        for (int level = 1; level <= 4; level++)
        {
            // Exactly the price is enough and leaves 0, which also shows that the full price was
            // taken.
            Cash(Mall.GetVipCost(level));
            Assert.True(Mall.IncreaseVipLevel(level));
            Assert.Equal((level, 0d), (Mall.VipLevel, Money.Data));
        }

        Cash(10_000_000_000);
        Assert.False(Mall.IncreaseVipLevel(5));
        Assert.Equal(4, _scope.Saver.data.IdentifyVipLevel);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    public void The_entrance_counter_is_kept_past_a_restart_only_from_ten_on(int taps, int kept)
    {
        Mall.extraClickCount.IncreaseData(taps);
        // Below ten taps the save holds 0, so nine taps are lost on a restart while ten and eleven
        // survive in full.
        Assert.Equal(kept, _scope.Saver.data.IdentifyExtraClickCount);

        _scope.Relaunch();
        // Only the count itself comes back; the accumulated and expendable parts start again from
        // 0.
        Assert.Equal((kept, 0, 0), (Mall.extraClickCount.Data, Mall.extraClickCount.AccumulatedData, Mall.extraClickCount.ExpendableData));
    }

    [Fact]
    public void A_save_with_fewer_slots_than_rooms_draws_the_missing_rooms_and_keeps_the_rest()
    {
        // Leaves a sold slot inside the part that is kept, to show that a 0 there is not mistaken
        // for a missing slot.
        Mall.RemoveIdentifyItemInfo(1, 1);
        List<int> kept = Mall.itemSlots.Take(8).ToList();
        // Lets the pending saves reach the disk, so that the file read next is current and no late
        // write replaces the edited one.
        _scope.FinishWrite();
        _scope.Host.StepSeconds(2.1);
        _scope.FinishWrite();
        PersistentData saved = _scope.ReadSave();
        // Eight ids cover rooms 1 and 2 only, so the next boot has to draw rooms 3 and 4.
        saved.IdentifyItems = kept;
        File.WriteAllBytes(_scope.SavePath, SaveFiles.Serialize(saved));

        _scope.StartToLobby();

        Assert.Equal(16, Mall.itemSlots.Count);
        Assert.Equal(kept, Mall.itemSlots.Take(8));
        Assert.All(Enumerable.Range(8, 8), p => Assert.NotNull(Mall.GetIdentifyItemInfo(p / 4 + 1, p % 4)));
        Assert.Null(Mall.GetIdentifyItemInfo(1, 1));
        // A room that does not exist answers null, just as a sold slot does, and does not throw.
        Assert.Null(Mall.GetIdentifyItemInfo(7, 0));
    }
}
