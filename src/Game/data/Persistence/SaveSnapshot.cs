using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>
/// A deep copy of the save record taken on the main thread, so the autosave can serialise it on a worker while the game
/// keeps changing the live record. Value fields come along through a member-wise copy (a field added later is copied
/// too); every list, array and record object is copied again, keeping objects that the record names twice shared once.
/// </summary>
internal static class SaveSnapshot
{
    public static PersistentData Take(PersistentData live)
    {
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = live.CopyFields();
        copy.boughFeastTypes = List(live.boughFeastTypes, seen);
        copy.overplusTimes = List(live.overplusTimes, seen);
        copy.emperorBuildPersistent = Tower(live.emperorBuildPersistent, seen)!;
        copy.headList = List(live.headList, seen);
        copy.chatDatas = Objects(live.chatDatas, seen, Chat);
        copy.goods0 = Array(live.goods0, seen);
        copy.goods1 = Array(live.goods1, seen);
        copy.goods2 = Array(live.goods2, seen);
        copy.goods3 = Array(live.goods3, seen);
        copy.isOpenBox = Array(live.isOpenBox, seen);
        copy.homeSceneGoods = Array(live.homeSceneGoods, seen);
        copy.homeGarage = Array(live.homeGarage, seen);
        copy.buyHomeGoods = List(live.buyHomeGoods, seen);
        copy.beautys = List(live.beautys, seen);
        copy.computerGoods0 = Array(live.computerGoods0, seen);
        copy.computerGoods1 = Array(live.computerGoods1, seen);
        copy.computerGoods2 = Array(live.computerGoods2, seen);
        copy.computerGoods3 = Array(live.computerGoods3, seen);
        copy.isOpenComputerBox = Array(live.isOpenComputerBox, seen);
        copy.boxSprits = Array(live.boxSprits, seen);
        copy.loansInfos = Objects(live.loansInfos, seen, Loan);
        copy.startLoansInfo = Loan(live.startLoansInfo, seen);
        copy.IdentifyItems = List(live.IdentifyItems, seen);
        copy.landData = Array(live.landData, seen);
        copy.buildStates = ObjectArray(live.buildStates, seen, Building);
        return copy;
    }

    private static T? Once<T>(T? from, Dictionary<object, object> seen, Func<T, T> make)
        where T : class
    {
        if (from == null)
        {
            return null;
        }

        if (seen.TryGetValue(from, out object? made))
        {
            return (T)made;
        }

        T copy = make(from);
        seen.Add(from, copy);
        return copy;
    }

    // Elements are values or strings (immutable), so a copy of the list is a copy of its contents.
    private static List<T> List<T>(List<T>? from, Dictionary<object, object> seen) =>
        Once(from, seen, f =>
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

    private static T[] Array<T>(T[]? from, Dictionary<object, object> seen) =>
        Once(from, seen, f => (T[])f.Clone())!;

    private static List<T> Objects<T>(List<T>? from, Dictionary<object, object> seen, Func<T?, Dictionary<object, object>, T?> element)
        where T : class =>
        Once(from, seen, f =>
        {
            var list = Like(f);
            foreach (T item in f)
            {
                list.Add(element(item, seen)!);
            }

            return Stamp(list, f);
        })!;

    private static T[] ObjectArray<T>(T[]? from, Dictionary<object, object> seen, Func<T?, Dictionary<object, object>, T?> element)
        where T : class =>
        Once(from, seen, f =>
        {
            var array = new T[f.Length];
            for (int i = 0; i < f.Length; i++)
            {
                array[i] = element(f[i], seen)!;
            }

            return array;
        })!;

    private static LoansInfo? Loan(LoansInfo? from, Dictionary<object, object> seen) => Once(from, seen, f => f.CopyFields());

    private static RealEstateBuildState? Building(RealEstateBuildState? from, Dictionary<object, object> seen) =>
        Once(from, seen, f => f.CopyFields());

    private static LeasedHolderPersistentData? Lease(LeasedHolderPersistentData? from, Dictionary<object, object> seen) =>
        Once(from, seen, f => f.CopyFields());

    private static EmperorBuildPersistentData? Tower(EmperorBuildPersistentData? from, Dictionary<object, object> seen) =>
        Once(from, seen, f =>
        {
            var copy = f.CopyFields();
            copy.boughtFloors = List(f.boughtFloors, seen);
            copy.leasedHolders = Objects(f.leasedHolders, seen, Lease);
            return copy;
        });

    private static ChatPersistentData? Chat(ChatPersistentData? from, Dictionary<object, object> seen) =>
        Once(from, seen, f =>
        {
            var copy = f.CopyFields();
            copy.curMassage = Node(f.curMassage, seen);
            copy.massagelist = Objects(f.massagelist, seen, Node);
            return copy;
        });

    private static ChatPersistentDataNode? Node(ChatPersistentDataNode? from, Dictionary<object, object> seen) =>
        Once(from, seen, f =>
        {
            var copy = f.CopyFields();
            copy.chatProgressData = Progress(f.chatProgressData, seen)!;
            return copy;
        });

    private static ChatProgressData? Progress(ChatProgressData? from, Dictionary<object, object> seen) =>
        Once(from, seen, f =>
        {
            var copy = f.CopyFields();
            copy.isTigger = List(f.isTigger, seen);
            copy.taskCurrent = List(f.taskCurrent, seen);
            copy.readID = List(f.readID, seen);
            copy.tiggerID = List(f.tiggerID, seen);
            return copy;
        });
}
