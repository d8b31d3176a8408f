/*
 * Measures saving and loading on real files in a temporary folder, and the in-memory part of
 * saving on a much larger record. Setup builds both records from the game tables and writes the
 * smaller one once, so the read benchmark has a file to load whichever benchmark runs first. The
 * larger record never reaches the disk: it is only copied or serialised. Cleanup removes the
 * folder with whatever the runs left in it.
 */
using BenchmarkDotNet.Attributes;
using OrvFramework.Runtime;

namespace Benchmarks;

/// <summary>One autosave's work on a late-game record (serialise, durable temporary file, atomic replace) and the load at start.</summary>
[MemoryDiagnoser]
public class PersistenceBenchmarks
{
    private string _folder = null!;
    /// <summary>
    /// The save and its temporary file share one folder, and so one volume, which lets the
    /// replacement be a rename rather than a copy.
    /// </summary>
    private string _save = null!;
    private string _temp = null!;
    private PersistentData _data = null!;
    private PersistentData _large = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("orv-bench-save-").FullName;
        _save = Path.Combine(_folder, "data");
        _temp = Path.Combine(_folder, PersistentDataManager.TempFileName);
        byte[] tables = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "configurationData.bytes"));
        var configuration = SerializationFactory.ObjectDeserialize<ConfigurationData>(tables, SerializationFactory.ProduceConfigurationDataSurrogateSelector());
        _data = NewGame.Create(DateTime.Now, configuration, Enumerable.Range(1, 16));
        foreach (var thread in _data.chatDatas)
        {
            for (int step = 1; step <= 4; step++)
            {
                // A new progress object for each node, so no two nodes are given the same one.
                var progress = new ChatProgressData { chatState = ChatState.Complete };
                progress.readID.AddRange(Enumerable.Range(0, 10));
                thread.massagelist.Add(new ChatPersistentDataNode(step, progress));
            }
        }

        for (uint floor = 1; floor <= 40; floor++)
        {
            _data.emperorBuildPersistent.boughtFloors.Add(floor);
            _data.emperorBuildPersistent.leasedHolders.Add(new LeasedHolderPersistentData { leasedFloor = floor, leaseHolder = floor, leasePrice = 1000 * floor });
        }

        _data.loansInfos.AddRange(Enumerable.Range(0, 10).Select(i => new LoansInfo(LoanType.装修贷款, 50_000 * (i + 1), 20, i)));
        // Also the first write into an empty folder, where there is no earlier save to replace.
        WriteSave();

        // About 100,000 saved items: long chat threads, many leases and loans.
        _large = NewGame.Create(DateTime.Now, configuration, Enumerable.Range(1, 16));
        foreach (var thread in _large.chatDatas)
        {
            // Each thread gets 100 nodes with 40 read ids and one task string apiece, 4,100 values
            // a thread. The 10,000 leases and 10,000 loans below come on top.
            for (int step = 1; step <= 100; step++)
            {
                var progress = new ChatProgressData { chatState = ChatState.Complete };
                progress.readID.AddRange(Enumerable.Range(0, 40));
                progress.taskCurrent.Add("金钱");
                thread.massagelist.Add(new ChatPersistentDataNode(step, progress));
            }
        }

        for (uint floor = 1; floor <= 10_000; floor++)
        {
            _large.emperorBuildPersistent.leasedHolders.Add(new LeasedHolderPersistentData { leasedFloor = floor, leaseHolder = floor, leasePrice = 1000 * floor });
        }

        _large.loansInfos.AddRange(Enumerable.Range(0, 10_000).Select(i => new LoansInfo(LoanType.装修贷款, 50_000, 20, i)));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void WriteSave()
    {
        // The bytes are complete in memory before any file is touched, so a failure here leaves
        // the previous save as it was. The temporary file is then written in full before it takes
        // the save's place; swapping those two steps would put an old or missing file there.
        byte[] bytes = SaveFiles.Serialize(_data);
        SaveFiles.Default.WriteTemp(_temp, bytes);
        SaveFiles.Default.Replace(_temp, _save);
    }

    [Benchmark]
    public PersistentData ReadSave() => SaveFiles.Default.Read(_save);

    /// <summary>What an autosave of a large record costs the frame: the copy handed to the worker.</summary>
    [Benchmark]
    public PersistentData LargeSaveMainThread() => SaveSnapshot.Take(_large);

    /// <summary>The worker's serialisation of the same record, which used to run on the frame.</summary>
    [Benchmark]
    public byte[] LargeSaveSerialize() => SaveFiles.Serialize(_large);
}
