using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>
/// A deep copy of the save record taken on the main thread, so the autosave can serialise it on a worker while the game
/// keeps changing the live record. Value fields come along through a member-wise copy (a field added later is copied
/// too); every list, array and record object is copied again. The record names two objects twice (the current chat
/// step is one of its thread's steps, the start debt one of the loans), and the copy keeps each of them one object.
/// </summary>
internal static class SaveSnapshot
{
    public static PersistentData Take(PersistentData live)
    {
        var copy = live.CopyFields();
        copy.boughFeastTypes = List(live.boughFeastTypes);
        copy.overplusTimes = List(live.overplusTimes);
        copy.emperorBuildPersistent = Tower(live.emperorBuildPersistent)!;
        copy.headList = List(live.headList);
        copy.chatDatas = Objects(live.chatDatas, Chat);
        copy.goods0 = Array(live.goods0);
        copy.goods1 = Array(live.goods1);
        copy.goods2 = Array(live.goods2);
        copy.goods3 = Array(live.goods3);
        copy.isOpenBox = Array(live.isOpenBox);
        copy.homeSceneGoods = Array(live.homeSceneGoods);
        copy.homeGarage = Array(live.homeGarage);
        copy.buyHomeGoods = List(live.buyHomeGoods);
        copy.beautys = List(live.beautys);
        copy.computerGoods0 = Array(live.computerGoods0);
        copy.computerGoods1 = Array(live.computerGoods1);
        copy.computerGoods2 = Array(live.computerGoods2);
        copy.computerGoods3 = Array(live.computerGoods3);
        copy.isOpenComputerBox = Array(live.isOpenComputerBox);
        copy.boxSprits = Array(live.boxSprits);
        copy.loansInfos = Objects(live.loansInfos, Loan);
        copy.startLoansInfo = SameAs(live.startLoansInfo, live.loansInfos, copy.loansInfos) ?? Loan(live.startLoansInfo);
        copy.IdentifyItems = List(live.IdentifyItems);
        copy.landData = Array(live.landData);
        copy.buildStates = ObjectArray(live.buildStates, Building);
        return copy;
    }

    private static T? Copy<T>(T? from, Func<T, T> make)
        where T : class => from == null ? null : make(from);

    /// <summary>The copy of <paramref name="item"/> when it is one of <paramref name="list"/>'s own objects, else null.</summary>
    private static T? SameAs<T>(T? item, List<T>? list, List<T> copies)
        where T : class
    {
        if (item == null || list == null)
        {
            return null;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return copies[i];
            }
        }

        return null;
    }

    // Elements are values or strings (immutable), so a copy of the list is a copy of its contents.
    private static List<T> List<T>(List<T>? from) =>
        Copy(from, f =>
        {
            var copy = Like(f);
            copy.AddRange(f);
            return Stamp(copy, f);
        })!;

    // The stream writes a list's capacity and change count too, so the copy writes the same bytes as the live list.
    private static List<T> Like<T>(List<T> from) => new(from.Capacity);

    private static List<T> Stamp<T>(List<T> copy, List<T> from)
    {
        ListVersion<T>.Of(copy) = ListVersion<T>.Of(from);
        return copy;
    }

    private static T[] Array<T>(T[]? from) =>
        Copy(from, f => (T[])f.Clone())!;

    private static List<T> Objects<T>(List<T>? from, Func<T?, T?> element)
        where T : class =>
        Copy(from, f =>
        {
            var list = Like(f);
            foreach (T item in f)
            {
                list.Add(element(item)!);
            }

            return Stamp(list, f);
        })!;

    private static T[] ObjectArray<T>(T[]? from, Func<T?, T?> element)
        where T : class =>
        Copy(from, f =>
        {
            var array = new T[f.Length];
            for (int i = 0; i < f.Length; i++)
            {
                array[i] = element(f[i])!;
            }

            return array;
        })!;

    private static LoansInfo? Loan(LoansInfo? from) => Copy(from, f => f.CopyFields());

    private static RealEstateBuildState? Building(RealEstateBuildState? from) =>
        Copy(from, f => f.CopyFields());

    private static LeasedHolderPersistentData? Lease(LeasedHolderPersistentData? from) =>
        Copy(from, f => f.CopyFields());

    private static EmperorBuildPersistentData? Tower(EmperorBuildPersistentData? from) =>
        Copy(from, f =>
        {
            var copy = f.CopyFields();
            copy.boughtFloors = List(f.boughtFloors);
            copy.leasedHolders = Objects(f.leasedHolders, Lease);
            return copy;
        });

    private static ChatPersistentData? Chat(ChatPersistentData? from) =>
        Copy(from, f =>
        {
            var copy = f.CopyFields();
            copy.massagelist = Objects(f.massagelist, Node);
            copy.curMassage = SameAs(f.curMassage, f.massagelist, copy.massagelist) ?? Node(f.curMassage);
            return copy;
        });

    private static ChatPersistentDataNode? Node(ChatPersistentDataNode? from) =>
        Copy(from, f =>
        {
            var copy = f.CopyFields();
            copy.chatProgressData = Progress(f.chatProgressData)!;
            return copy;
        });

    private static ChatProgressData? Progress(ChatProgressData? from) =>
        Copy(from, f =>
        {
            var copy = f.CopyFields();
            copy.isTigger = List(f.isTigger);
            copy.taskCurrent = List(f.taskCurrent);
            copy.readID = List(f.readID);
            copy.tiggerID = List(f.tiggerID);
            return copy;
        });
}
