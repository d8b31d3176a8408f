/*
 * Measures how long the save data and the game tables take to pass through SerializationFactory,
 * with NrbfDecoder run on the same save bytes for comparison. Setup reads the table file, decodes
 * it, builds a filled save from those tables and serialises that save once. The benchmarks only
 * read this prepared state, so each run works on equal input. Their results are returned so that
 * BenchmarkDotNet consumes them and the work can't be optimised away.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using OrvFramework.Runtime;

namespace Benchmarks;

/// <summary>A save write and load, the game tables' load, and our reader against a standard MS-NRBF decoder.</summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    /// <summary>
    /// Built once and used for both writing and reading saves, so its construction stays outside
    /// the measured time.
    /// </summary>
    private readonly SurrogateSelector _save = SerializationFactory.ProducePersistentDataSurrogateSelector();
    private PersistentData _data = null!;
    private byte[] _saveBytes = null!;
    private byte[] _tableBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The order matters: the tables are needed to create the save, and the save must be filled
        // before its bytes are taken for the two decoding benchmarks.
        _tableBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "configurationData.bytes"));
        var tables = SerializationFactory.ObjectDeserialize<ConfigurationData>(_tableBytes, SerializationFactory.ProduceConfigurationDataSurrogateSelector())!;
        _data = FullSave(tables);
        _saveBytes = SerializationFactory.ObjectSerialze(_data, _save);
    }

    /// <summary>A late-game save: every chat thread under way, loans, tower leases, beauties, built real estate.</summary>
    private static PersistentData FullSave(ConfigurationData tables)
    {
        var data = NewGame.Create(DateTime.Now, tables, Enumerable.Range(1, 16));
        foreach (var chat in data.chatDatas)
        {
            // One progress object is passed to the current node and to the three history nodes
            // below, so it must be complete before they are made.
            var progress = new ChatProgressData { chatState = ChatState.Update };
            progress.isTigger.AddRange(new[] { true, true, false });
            progress.taskCurrent.AddRange(new[] { "120000", "3", "0" });
            progress.readID.AddRange(Enumerable.Range(0, 12));
            progress.tiggerID.AddRange(Enumerable.Range(0, 6));
            chat.curMassage = new ChatPersistentDataNode(4, progress);
            for (int i = 0; i < 3; i++)
            {
                chat.massagelist.Add(new ChatPersistentDataNode(i + 1, progress));
            }
        }

        for (int i = 0; i < 8; i++)
        {
            data.loansInfos.Add(new LoansInfo(LoanType.地产贷款, 1_000_000 * (i + 1), 30, i));
            data.beautys.Add(($"Assets/Art/UI/Textures/Beauty/beauty_{i + 1}.png", 40 + i));
            data.buyHomeGoods.Add((uint)(1001 + i));
        }

        for (uint floor = 1; floor <= 40; floor++)
        {
            data.emperorBuildPersistent.boughtFloors.Add(floor);
            // Holders cycle through 1 to 24: floor 23 gives 24, floor 24 gives 1 and floor 40
            // gives 17.
            data.emperorBuildPersistent.leasedHolders.Add(new LeasedHolderPersistentData { leasedFloor = floor, leaseHolder = floor % 24 + 1, leasePrice = 500_000 * floor });
        }

        // Changes the entries NewGame.Create made rather than adding any, so their number still
        // follows from the new game.
        foreach (var building in data.buildStates)
        {
            building.level = 4;
            building.buildState = BuildState.升级完成;
            building.isRecruit = true;
            building.profit = 123_456;
        }

        return data;
    }

    [Benchmark]
    public byte[] SerializeSave() => SerializationFactory.ObjectSerialze(_data, _save);

    [Benchmark]
    public PersistentData? DeserializeSave() => SerializationFactory.ObjectDeserialize<PersistentData>(_saveBytes, _save);

    /// <summary>
    /// Unlike the save benchmarks, this builds its selector on every run, so that cost is part of
    /// the figure.
    /// </summary>
    [Benchmark]
    public ConfigurationData? LoadTables() =>
        SerializationFactory.ObjectDeserialize<ConfigurationData>(_tableBytes, SerializationFactory.ProduceConfigurationDataSurrogateSelector());

    /// <summary>The standard decoder on the same save: records only, no binding to game types.</summary>
    [Benchmark]
    public SerializationRecord PeerDecodeSave() => NrbfDecoder.Decode(new MemoryStream(_saveBytes));
}
