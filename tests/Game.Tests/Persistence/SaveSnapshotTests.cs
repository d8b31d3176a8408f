/*
 * Checks that SaveSnapshot.Take gives a deep copy of the live record, so the game can change the
 * record while a worker writes the copy. RichRecord fills the nested parts of a booted game's
 * record; the tests then compare serialised bytes before and after changes, walk both object
 * graphs with Reachable to look for shared objects, and quit the game during a held autosave.
 */
using System.Collections;
using System.Reflection;
using OrvFramework.Runtime;

namespace Game.Tests.Persistence;

/// <summary>The autosave serialises a copy on a worker while the game goes on changing the live record.</summary>
public sealed class SaveSnapshotTests
{
    /// <summary>A booted game's record with every kind of nested object filled, and objects the record names twice.</summary>
    private static PersistentData RichRecord(GameHost game)
    {
        // Brings the managers' current values into the record first; done later, it could
        // overwrite the parts filled below.
        game.Saver.CacheData();
        PersistentData live = game.Saver.data;
        var progress = new ChatProgressData { chatState = ChatState.Complete };
        progress.readID.AddRange([1, 2, 3]);
        progress.taskCurrent.Add("金钱");
        progress.isTigger.Add(true);
        var node = new ChatPersistentDataNode(7, progress);
        live.chatDatas[0].massagelist.Add(node);
        // The node is in the list too, just as the last loan below is also startLoansInfo; the
        // copy has to keep such a pair as one object.
        live.chatDatas[0].curMassage = node;
        live.loansInfos.Add(new LoansInfo(LoanType.装修贷款, 50_000, 20, 3));
        live.startLoansInfo = live.loansInfos[^1];
        live.emperorBuildPersistent.boughtFloors.Add(4);
        live.emperorBuildPersistent.leasedHolders.Add(new LeasedHolderPersistentData { leasedFloor = 4, leaseHolder = 2, leasePrice = 800 });
        live.beautys = [("小美", 2)];
        live.buildStates = [new RealEstateBuildState { id = 3, level = 2, profit = 1200 }];
        live.landData = [1, 0, 2];
        return live;
    }

    [Fact]
    public void The_copy_writes_the_same_bytes_and_keeps_them_while_every_part_of_the_live_record_changes()
    {
        using var game = new GameHost().StartToLobby();
        PersistentData live = RichRecord(game);
        byte[] before = SaveFiles.Serialize(live);

        PersistentData copy = SaveSnapshot.Take(live);
        Assert.Equal(before, SaveFiles.Serialize(copy));

        // The changes touch plain values, lists, arrays and objects inside lists; one of these
        // shared with the copy would change the copy's bytes.
        live.mcMoney += 1;
        live.headList.Add(99);
        live.chatDatas[0].curMassage!.chatProgressData.readID.Add(4);
        live.chatDatas[0].massagelist.Clear();
        live.loansInfos[0].money = 1;
        live.startLoansInfo!.day = 1;
        live.emperorBuildPersistent.boughtFloors.Add(5);
        live.emperorBuildPersistent.leasedHolders[0].leasePrice = 1;
        live.buildStates[0].profit = 1;
        live.landData[0] = 9;
        live.goods0[0] = 123;
        live.beautys.Add(("小丽", 1));

        // Proves that the changes do reach the bytes; without it the next check could pass for
        // want of a difference.
        Assert.NotEqual(before, SaveFiles.Serialize(live));
        Assert.Equal(before, SaveFiles.Serialize(copy));
        // Names the record gives twice stay one object, as the stream wrote them.
        Assert.Same(copy.startLoansInfo, copy.loansInfos[^1]);
        Assert.Same(copy.chatDatas[0].curMassage, copy.chatDatas[0].massagelist[^1]);
    }

    [Fact]
    public void The_copy_shares_no_changeable_object_with_the_live_record()
    {
        using var game = new GameHost().StartToLobby();
        PersistentData live = RichRecord(game);
        var liveObjects = Reachable(live);

        // A field added to the record later and left out of the copy shows up here.
        var shared = Reachable(SaveSnapshot.Take(live)).Where(liveObjects.Contains).Select(o => o.GetType().Name).ToList();
        Assert.Empty(shared);
    }

    [Fact]
    public void An_autosave_held_on_the_disk_keeps_its_state_and_a_quit_meanwhile_still_writes_the_latest()
    {
        using var game = new GameHost().StartToLobby();
        // Writes what the start left over before the gated files go in, so the two writes counted
        // below are the held autosave and the quit's.
        game.Tick();
        var files = new TestSaveFiles { Gate = new ManualResetEventSlim() };
        game.Saver.Files = files;
        double start = game.Money.Data;

        game.Money.IncreaseData(1000);
        game.Host.StepSeconds(2);
        Assert.True(game.Saver.IsWriting);
        game.Money.IncreaseData(1000);
        game.Host.StepSeconds(1);

        // Quit runs on this thread, so a pool thread opens the gate. The held write carries start
        // + 1000, the quit's write start + 2000.
        using var release = Task.Delay(200).ContinueWith(_ => files.Gate.Set());
        game.Engine.App.Quit();
        game.Host.Step();

        Assert.Equal(2, files.Writes);
        Assert.Equal(start + 2000, game.ReadSave().mcMoney, 0.01);
        Assert.Empty(game.Errors);
    }

    private static HashSet<object> Reachable(object root)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>([root]);
        while (stack.TryPop(out object? item))
        {
            Type type = item.GetType();
            // Plain values and strings cannot be changed through a shared reference, so they are
            // left out. Tuples are opened because they may hold references. An object seen before
            // stops here, which also ends cycles.
            if (type.IsValueType && !IsTuple(type) || item is string || !seen.Add(item))
            {
                continue;
            }

            // A collection counts as one object and is walked by its elements, not by its inner
            // fields.
            if (item is IEnumerable items)
            {
                foreach (object? element in items)
                {
                    if (element != null)
                    {
                        stack.Push(element);
                    }
                }

                continue;
            }

            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.GetValue(item) is { } value)
                {
                    stack.Push(value);
                }
            }
        }

        // A tuple is boxed afresh when read, so its identity says nothing; it was followed just
        // for what it holds.
        seen.RemoveWhere(o => o.GetType().IsValueType);
        return seen;
    }

    private static bool IsTuple(Type type) => type.IsGenericType && type.FullName!.StartsWith("System.ValueTuple", StringComparison.Ordinal);
}
