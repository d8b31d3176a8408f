/*
 * Checks what a start makes of a save folder left in a bad state: a write cut short, a damaged
 * save, one that cannot be read, or a folder that cannot be written. A test prepares the folder,
 * by an earlier run or by writing bytes directly, then boots again and compares the money loaded,
 * the notices for the player, the log and the files left behind. Damaged saves are set aside and
 * replaced, while unreadable or unmovable ones stay where they are and block writing.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Persistence;

/// <summary>The save cycle stopped at any point, or a save found damaged, still starts with the newest whole save.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.25);

    public void Dispose() => _scope.Dispose();

    private LifeProbe Life => GameEntry.GetComponent<LifeProbe>()!;

    /// <summary>Starts a run of the one-manager game and loads whatever the folder holds.</summary>
    private TestSaveFiles Run()
    {
        _scope.BootSaveCycle(typeof(LifeProbe));
        var files = new TestSaveFiles();
        // A new object for this run, so a fault set in an earlier one is gone. It must be in place
        // before Preload, which already reads the folder.
        _scope.Saver.Files = files;
        _scope.Preload();
        _scope.FinishWrite();
        return files;
    }

    /// <summary>After any start the game goes on saving normally.</summary>
    private void AssertSavesGoOn()
    {
        // A change is needed to make the record dirty; a tick without one writes nothing.
        Life.Spend(1);
        _scope.Tick();
        Assert.Equal(Life.money, _scope.ReadSave().mcMoney);
        Assert.False(File.Exists(_scope.TempPath));
    }

    [Theory]
    [InlineData("before temp", 1500)]
    [InlineData("half temp", 1500)]
    [InlineData("replace", 1500)]
    [InlineData("after replace", 1200)]
    public void A_run_stopped_during_a_write_starts_with_the_last_completed_write_or_the_newer_one(string stop, double expected)
    {
        // The disk holds 2000 - 500 = 1500 when the second write, of 1200, is stopped. A stop up
        // to the replace leaves 1500 as the save; after the replace 1200 is already in place.
        TestSaveFiles files = Run();
        Life.Spend(500);
        _scope.Tick();

        // The app dies at the stop point: the write goes no further and no later frame runs.
        files.FailAt = point => point == stop;
        Life.Spend(300);
        _scope.Host.StepSeconds(2);
        // The write runs on a worker, so it must have ended before the next run opens the same
        // folder.
        Assert.True(_scope.Saver.WaitForWrite(TimeSpan.FromSeconds(30)));

        Run();

        Assert.Equal(expected, Life.money);
        Assert.False(GameStateMananger.isFirstStart);
        Assert.False(_scope.Saver.TakeDamagedSaveNotice());
        Assert.Empty(Directory.GetFiles(_scope.DataPath, PersistentDataManager.DamagedFilePrefix + "*"));
        AssertSavesGoOn();
    }

    /// <summary>
    /// A whole save wins over a temporary file, even a newer one: 1500 is loaded, not 1200. The
    /// temporary file counts where the save is missing or damaged, and with neither whole a damaged
    /// save leads to a new life with 2000.
    /// </summary>
    public static TheoryData<string, string, double, bool> FoundOnDisk => new()
    {
        // save, temporary file, money loaded, new life because of damage
        { "none", "whole", 1500, false },
        { "whole", "half", 1500, false },
        { "whole", "whole newer", 1500, false },
        { "half", "none", 2000, true },
        { "empty", "none", 2000, true },
        { "garbage", "whole", 1500, false },
        { "half", "half", 2000, true },
    };

    [Theory]
    [MemberData(nameof(FoundOnDisk))]
    public void A_start_takes_the_newest_whole_save_and_keeps_a_damaged_one_aside(string save, string temp, double money, bool newLife)
    {
        Write(_scope.SavePath, save);
        Write(_scope.TempPath, temp);
        // Read before the run, which moves a damaged save away and writes a new one to its path.
        byte[]? saveBytes = File.Exists(_scope.SavePath) ? File.ReadAllBytes(_scope.SavePath) : null;
        // The save alone decides this: a half temporary file beside a whole save is not reported
        // as damage.
        bool damaged = save is "half" or "empty" or "garbage";

        Run();

        Assert.Equal(money, Life.money);
        Assert.Equal(newLife, GameStateMananger.isFirstStart);
        Assert.Equal(newLife, _scope.Saver.TakeDamagedSaveNotice());
        // The first call takes the notice, so a second one finds none and the player is told once.
        Assert.False(_scope.Saver.TakeDamagedSaveNotice());
        // A record recovered from the temporary file is back at the save path by now.
        Assert.Equal(money, _scope.ReadSave().mcMoney);
        string[] aside = Directory.GetFiles(_scope.DataPath, PersistentDataManager.DamagedFilePrefix + "*");
        if (damaged)
        {
            Assert.Equal(_scope.Saver.DamagedSavePath, Assert.Single(aside));
            Assert.Equal(saveBytes, File.ReadAllBytes(aside[0]));
            Assert.Contains(_scope.Errors, e => e.Contains("存档已损坏", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Null(_scope.Saver.DamagedSavePath);
        }

        AssertSavesGoOn();
        if (damaged)
        {
            Assert.Equal(saveBytes, File.ReadAllBytes(aside[0]));
        }
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_moved_aside_is_left_untouched_and_nothing_is_written()
    {
        File.WriteAllBytes(_scope.SavePath, [9, 9, 9]);
        _scope.BootSaveCycle(typeof(LifeProbe));
        // Moving the bad file fails here, and writing would then destroy the one copy there is, so
        // the Saver blocks writes.
        _scope.Saver.Files = new UnmovableSaveFiles();
        _scope.Preload();
        Life.Spend(5);
        _scope.Tick();

        Assert.True(_scope.Saver.WritesBlocked);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(_scope.SavePath));
        Assert.Single(Directory.GetFiles(_scope.DataPath, "data*"));
        Assert.False(_scope.Saver.TakeDamagedSaveNotice());
    }

    private sealed class UnmovableSaveFiles : SaveFiles
    {
        public override void SetAside(string path, string newPath) => throw new UnauthorizedAccessException("read-only folder");
    }

    private static void Write(string path, string content)
    {
        // The money tells the files apart: 1500 for a whole save, 1200 for the newer one. A name
        // outside the list, such as "none", gives null and no file, unlike "empty", which makes a
        // file of zero bytes.
        byte[] whole = Save(1500);
        byte[]? bytes = content switch
        {
            "whole" => whole,
            "whole newer" => Save(1200),
            "half" => whole[..(whole.Length / 2)],
            "empty" => [],
            "garbage" => "not a save at all"u8.ToArray(),
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
        }
    }

    private static byte[] Save(double money)
    {
        PersistentData data = NewGame.Create(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local), new ConfigurationData(), [1, 2, 3, 4]);
        data.mcMoney = money;
        return SaveFiles.Serialize(data);
    }

    public static TheoryData<string, string> CannotRead => new()
    {
        // how the save cannot be read, what the player is told
        { "denied", "没有读取权限" },
        { "locked", "文件正被其他程序占用" },
        { "directory", "存档的位置上是一个文件夹" },
    };

    [Theory]
    [MemberData(nameof(CannotRead))]
    public void A_save_that_cannot_be_read_is_left_as_it_is_nothing_is_written_and_the_player_is_told_where(string fault, string reason)
    {
        Run();
        Life.Spend(500);
        _scope.Engine.App.Quit();
        _scope.Host.Step();
        byte[] before = File.ReadAllBytes(_scope.SavePath);
        if (fault == "directory")
        {
            File.Delete(_scope.SavePath);
            Directory.CreateDirectory(_scope.SavePath);
        }

        _scope.BootSaveCycle(typeof(LifeProbe));
        // The directory case throws nothing here, as a real folder stands at the save path. The
        // code in the locked case is above int.MaxValue, so the constant cast needs unchecked.
        _scope.Saver.Files = new TestSaveFiles
        {
            ReadError = fault switch
            {
                "denied" => new UnauthorizedAccessException("Access to the path is denied."),
                "locked" => new IOException("The process cannot access the file.", unchecked((int)0x80070020)),
                _ => null,
            },
        };
        _scope.Preload();
        Life.Spend(100);
        _scope.Tick();

        Assert.True(_scope.Saver.WritesBlocked);
        if (fault == "directory")
        {
            Assert.True(Directory.Exists(_scope.SavePath));
        }
        else
        {
            Assert.Equal(before, File.ReadAllBytes(_scope.SavePath));
        }

        Assert.False(File.Exists(_scope.TempPath));
        // A save that cannot be read may still be whole, so it is not treated as damaged and no
        // copy is set aside.
        Assert.Empty(Directory.GetFiles(_scope.DataPath, PersistentDataManager.DamagedFilePrefix + "*"));
        string notice = Assert.Single(_scope.Saver.TakeNotices());
        Assert.Contains(reason, notice);
        Assert.Contains(_scope.DataPath, notice);
        Assert.Contains(_scope.Errors, e => e.Contains("存档无法读取", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_logged_sparingly_and_retried_until_it_can()
    {
        TestSaveFiles files = Run();
        files.WriteError = new IOException("No space left on device", 28);
        // Forty autosave intervals, each with a change, each write failing.
        for (int i = 0; i < 40; i++)
        {
            Life.Spend(1);
            _scope.Host.StepSeconds(2);
            _scope.FinishWrite();
        }

        // Forty failed writes give two log lines and one notice.
        Assert.Equal(2, _scope.Errors.Count(e => e.StartsWith("持久化报错:", StringComparison.Ordinal)));
        string notice = Assert.Single(_scope.Saver.TakeNotices());
        Assert.Contains("磁盘空间不足", notice);
        Assert.Contains(_scope.DataPath, notice);

        // Space again: the next change is saved, and nothing more is told.
        files.WriteError = null;
        Life.Spend(1);
        _scope.Tick();
        // The save now includes the forty changes whose writes failed: 2000 - 40 - 1 = 1959.
        Assert.Equal(Life.money, _scope.ReadSave().mcMoney);
        Assert.Empty(_scope.Saver.TakeNotices());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_found_at_start_before_any_change()
    {
        Run();
        _scope.Engine.App.Quit();
        _scope.Host.Step();
        // What the start writes to try the folder cannot be made there, as in a read-only folder.
        Directory.CreateDirectory(Path.Combine(_scope.DataPath, PersistentDataManager.WriteProbeName));

        Run();

        Assert.Contains("游戏进度无法保存", Assert.Single(_scope.Saver.TakeNotices()));
        // A failed trial is told to the player but does not block writing, so later changes are
        // still tried.
        Assert.False(_scope.Saver.WritesBlocked);
    }
}
