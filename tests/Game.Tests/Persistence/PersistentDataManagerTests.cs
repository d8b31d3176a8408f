/*
 * Tests the save cycle of PersistentDataManager on real files, with small probe managers standing
 * in the registry. A test boots a game, calls Preload to load or create the record, waits in
 * FinishWrite for the new life's write, then spends money and moves time on so that the autosave
 * runs. TestSaveFiles counts writes and replaces, and can hold a write at a gate or fail it at a
 * named point. Results come from the static Journal, the Saver's flags and the file on disk; a new
 * life starts with 2000 money.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Persistence;

/// <summary>
/// The journal, the queue of probe ids and the persistence registry are static. xUnit runs the
/// tests of one collection one after another, so no other test in it can change them halfway
/// through.
/// </summary>
[Collection(TestStaticsCollection.Name)]
public sealed class PersistentDataManagerTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.25);
    private readonly TestSaveFiles _files = new();

    // Each run starts a new journal.
    public PersistentDataManagerTests() => _scope.BeforeBoot = Journal.Calls.Clear;

    public void Dispose()
    {
        _scope.Dispose();
        JournalProbe.NextIds.Clear();
    }

    /// <summary>
    /// Looked up again on each use, since a second boot in the same test makes a new component and
    /// a kept reference would point at the old run.
    /// </summary>
    private LifeProbe Life => GameEntry.GetComponent<LifeProbe>()!;

    private void BootLife()
    {
        _scope.BootSaveCycle(typeof(LifeProbe));
        // Put in after the boot, which supplies the Saver, and before Preload, which may write at
        // once. The same object serves later boots, so its counts run on across them.
        _scope.Saver.Files = _files;
    }

    /// <summary>A new life, one change, and the autosave's write of it held until the gate opens.</summary>
    private void StartHeldWrite()
    {
        BootLife();
        _scope.Preload();
        _scope.FinishWrite();
        Life.Spend(100);
        // The gate goes in after the new life's write has finished, so it holds the autosave
        // alone. That write carries 2000 - 100 = 1900.
        _files.Gate = new ManualResetEventSlim();
        _scope.Host.StepSeconds(2);
        Assert.True(_scope.Saver.IsWriting);
    }

    [Fact]
    public void A_first_run_generates_a_new_life_writes_it_at_once_and_a_second_run_loads_it()
    {
        BootLife();
        _scope.Preload();
        _scope.FinishWrite();

        Assert.Equal(["Generate 101", "Load 101", "Init 101", "Listen 101"], Journal.Calls);
        Assert.True(GameStateMananger.isFirstStart);
        Assert.False(File.Exists(_scope.TempPath));
        PersistentData saved = _scope.ReadSave();
        Assert.Equal((2000d, "1.0.0", -1), (saved.mcMoney, saved.version, saved.lastDayOfYear));
        Assert.Equal(2000, Life.money);

        Life.Spend(500);
        // The tick puts the change on disk before the second boot, which then loads 2000 - 500 =
        // 1500 and has nothing to generate.
        _scope.Tick();
        _scope.BootSaveCycle(typeof(LifeProbe));
        _scope.Preload();

        Assert.Equal(["Load 101", "Init 101", "Listen 101"], Journal.Calls);
        Assert.False(GameStateMananger.isFirstStart);
        Assert.Equal(1500, Life.money);
        Assert.False(_scope.Saver.IsDirty);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void Two_kinds_of_manager_on_one_sort_id_is_an_error_at_start_up_and_a_second_of_one_kind_is_not()
    {
        // Both JournalProbes take 105 and pass as one kind; the OtherJournalProbe gets the third
        // 105 and causes the single error, which names the id and both types.
        foreach (int id in new[] { 105, 105, 105 })
        {
            JournalProbe.NextIds.Enqueue(id);
        }

        _scope.BootSaveCycle(typeof(JournalProbe), typeof(JournalProbe), typeof(OtherJournalProbe));

        string error = Assert.Single(_scope.Errors);
        Assert.Contains("105", error);
        Assert.Contains(nameof(OtherJournalProbe), error);
        Assert.Contains(nameof(JournalProbe), error);
    }

    [Fact]
    public void The_registry_runs_in_ascending_sort_id_and_keeps_the_first_component_of_an_id()
    {
        // Ids go out in boot order, while LifeProbe has its own 101: the JournalProbes get 114 and
        // 105, the OtherJournalProbes 114 and 102. So others[0] loses 114 to the first
        // JournalProbe, while others[1] is registered under 102.
        foreach (int id in new[] { 114, 105, 114, 102 })
        {
            JournalProbe.NextIds.Enqueue(id);
        }

        // The component registry keeps one component per type, the persistence registry one per sort id.
        _scope.BootSaveCycle(typeof(JournalProbe), typeof(LifeProbe), typeof(JournalProbe), typeof(OtherJournalProbe), typeof(OtherJournalProbe));
        var others = _scope.Host.Require("Managers").GetComponents<OtherJournalProbe>().ToArray();
        PersistentDataManager.RegisterComponent(null);

        Assert.Equal([0, 101, 102, 105, 114], PersistentDataManager.Registered.Select(c => c.sortId));
        Assert.IsType<GameStateMananger>(PersistentDataManager.Registered.First());
        Assert.DoesNotContain(others[0], PersistentDataManager.Registered);
        Assert.Contains(others[1], PersistentDataManager.Registered);
        Assert.Equal([others[0]], GameEntry.Components.OfType<OtherJournalProbe>());

        _scope.Preload();
        _scope.Saver.CacheData();

        // One phase ends for the whole registry before the next begins, so at "Init 101" the
        // managers with higher ids have loaded too.
        Assert.Equal(
            [
                "Generate 101", "Generate 102", "Generate 105", "Generate 114",
                "Load 101", "Load 102", "Load 105", "Load 114",
                "Init 101", "Init 102", "Init 105", "Init 114",
                "Listen 101", "Listen 102", "Listen 105", "Listen 114",
                "Cache 102", "Cache 105", "Cache 114",
            ],
            Journal.Calls);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void Change_reports_copy_only_with_caching_on_and_the_autosave_writes_only_with_persisting_on(
        bool isCache, bool isPersistent, bool copied, bool written)
    {
        BootLife();
        _scope.Saver.isCache = isCache;
        _scope.Saver.isPersistent = isPersistent;
        _scope.Preload();
        _scope.FinishWrite();
        Assert.Equal(1, _files.Writes); // the new life is written whatever the switches say

        Life.Spend(250);
        _scope.Tick();

        // With caching off the change stays in the component: the record keeps 2000, is not dirty,
        // and the autosave finds nothing to write even with persisting on. With caching on and
        // persisting off the record has 2000 - 250 = 1750 but stays dirty, and the disk keeps
        // 2000.
        Assert.Equal(copied ? 1750 : 2000, _scope.Saver.data.mcMoney);
        Assert.Equal(copied && !written, _scope.Saver.IsDirty);
        Assert.Equal(written ? 2 : 1, _files.Writes);
        Assert.Equal(written ? 1750 : 2000, _scope.ReadSave().mcMoney);
    }

    [Fact]
    public void Several_changes_in_one_interval_make_one_write_and_no_change_makes_none()
    {
        BootLife();
        _scope.Preload();
        _scope.FinishWrite();
        _scope.Tick();
        Assert.Equal(1, _files.Writes);

        Life.Spend(1);
        Life.Spend(2);
        Life.Spend(3);
        _scope.Tick();
        _scope.Tick();

        Assert.Equal(2, _files.Writes);
        // One write carries the sum of the changes, 2000 - 1 - 2 - 3 = 1994.
        Assert.Equal(1994, _scope.ReadSave().mcMoney);
    }

    [Fact]
    public void One_write_at_a_time_a_change_during_it_is_written_next_and_the_snapshot_is_the_record_at_its_start()
    {
        StartHeldWrite();

        Life.Spend(100);
        _scope.Host.StepSeconds(4);
        Assert.True(_scope.Saver.IsWriting);

        _files.Gate!.Set();
        _scope.FinishWrite();
        Assert.Equal(2, _files.Writes);
        Assert.Equal(1900, _scope.ReadSave().mcMoney);
        // The second spend came after the snapshot of 1900 was taken, so the end of that write
        // must not clear the flag; otherwise 1800 would not reach the disk until another change.
        Assert.True(_scope.Saver.IsDirty);

        _scope.Tick();
        Assert.Equal(3, _files.Writes);
        Assert.Equal(1800, _scope.ReadSave().mcMoney);
        Assert.False(_scope.Saver.IsDirty);
    }

    [Theory]
    [InlineData("before temp")]
    [InlineData("half temp")]
    [InlineData("replace")]
    public void A_failed_write_is_logged_leaves_the_old_save_and_is_tried_again_at_the_next_tick(string failure)
    {
        BootLife();
        _scope.Preload();
        _scope.FinishWrite();
        bool failing = true;
        // The lambda reads the captured variable when it is called, so setting failing to false
        // later lets the retry through.
        _files.FailAt = point => failing && point == failure;

        Life.Spend(300);
        _scope.Tick();

        Assert.Contains(_scope.Errors, e => e.StartsWith("持久化报错:", StringComparison.Ordinal));
        // Still dirty, so the next tick retries without a new change and writes 2000 - 300 = 1700.
        Assert.True(_scope.Saver.IsDirty);
        Assert.Equal(2000, _scope.ReadSave().mcMoney);

        failing = false;
        _scope.Tick();
        Assert.False(_scope.Saver.IsDirty);
        Assert.Equal(1700, _scope.ReadSave().mcMoney);
        Assert.False(File.Exists(_scope.TempPath));
    }

    [Fact]
    public void Delete_removes_both_files_and_does_nothing_without_them()
    {
        BootLife();
        _scope.Saver.Delete();
        Assert.Empty(_scope.Errors);

        File.WriteAllBytes(_scope.TempPath, [1]);
        File.WriteAllBytes(_scope.SavePath, [2]);
        _scope.Saver.Delete();

        Assert.False(File.Exists(_scope.TempPath));
        Assert.False(File.Exists(_scope.SavePath));
    }

    [Fact]
    public void Restarting_life_during_a_write_leaves_no_save_and_nothing_is_written_afterwards()
    {
        StartHeldWrite();

        // The write is held until Delete is already waiting for it.
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            _files.Gate!.Set();
        });
        // Delete waits for the write on this thread, so the gate has to be opened from another
        // one; a line after this call would come too late.
        _scope.Saver.Delete();
        _scope.Host.Step();
        Life.Spend(100);
        _scope.Host.StepSeconds(6);
        Assert.True(_scope.Saver.WaitForWrite(TimeSpan.FromSeconds(30)));

        Assert.False(File.Exists(_scope.SavePath));
        Assert.False(File.Exists(_scope.TempPath));
        // The new life's write and the held one are both counted, but the held one stops short of
        // the replace, so the deleted save does not come back.
        Assert.Equal(2, _files.Writes);
        Assert.Equal(1, _files.Replaces);
    }

    [Fact]
    public void Without_the_tables_no_new_life_is_written_and_a_save_on_disk_is_left_as_it_was()
    {
        BootLife();
        _scope.Preload(tablesLoaded: false);
        Life.Spend(10);
        _scope.Tick();

        Assert.True(_scope.Saver.WritesBlocked);
        Assert.Equal(0, _files.Writes);
        Assert.Equal(1990, _scope.Saver.data.mcMoney);
        Assert.False(File.Exists(_scope.SavePath));

        File.WriteAllBytes(_scope.SavePath, [0, 1, 2, 3]);
        BootLife();
        _scope.Preload(tablesLoaded: false);
        _scope.Tick();

        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(_scope.SavePath));
        // These four bytes are no whole save, yet without the tables they are neither replaced nor
        // set aside.
        Assert.Single(Directory.GetFiles(_scope.DataPath, "data*"));
        Assert.Equal(0, _files.Writes);
    }

    [Fact]
    public void The_tables_count_as_loaded_only_when_every_table_has_rows()
    {
        var manager = new ConfigurationDataManager();
        Assert.False(PersistentDataManager.TablesLoaded(manager.ConfData));
        Assert.False(PersistentDataManager.TablesLoaded(null));

        manager.LoadFile([1, 2, 3]);
        Assert.False(PersistentDataManager.TablesLoaded(manager.ConfData));

        manager.LoadFile();
        Assert.True(PersistentDataManager.TablesLoaded(manager.ConfData));

        // One empty table among loaded ones is enough to turn the answer to false.
        manager.ConfData.feastDatas.Clear();
        Assert.False(PersistentDataManager.TablesLoaded(manager.ConfData));
    }

    [Fact]
    public void The_save_file_name_follows_the_save_version_table()
    {
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["1.0.0"] = "data", ["1.0.1"] = "data.1.0.1", ["1.0.2"] = "data.1.0.2", ["1.0.3"] = "data.1.0.3", ["1.0.4"] = "data.1.0.4",
            },
            PersistentDataManager.PersistentNames);

        // The paths are fixed before the record is read, so a save of a later version is still written to "data".
        BootLife();
        _scope.Preload();
        _scope.FinishWrite();
        _scope.Saver.data.version = "1.0.1";
        _scope.Saver.Save(_scope.Saver.data);
        _scope.FinishWrite();
        BootLife();
        _scope.Preload();

        Assert.Equal("1.0.1", GameStateMananger.Version);
        // Causes a write after the raised version was loaded, so the listing below shows which
        // name it went to.
        Life.Spend(1);
        _scope.Tick();
        Assert.Equal(["data"], Directory.GetFiles(_scope.DataPath, "data*").Select(Path.GetFileName));
    }
}
