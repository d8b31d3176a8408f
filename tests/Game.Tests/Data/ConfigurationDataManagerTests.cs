/*
 * Exercises the configuration data manager from outside: loading, lookups, appending rows,
 * clearing and saving. Most tests take a new manager with a captured error log, fill it through
 * LoadFile or the Set methods, and read it back through the Get methods or ConfData.
 * StreamingAssetsPath is static and so outlives a test; the two tests that change it put the old
 * value back in a finally block.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

public class ConfigurationDataManagerTests
{
    /// <summary>
    /// ErrorLog appends to the very list that is returned, so messages logged after this method
    /// ends still show up in it. InfoLog stays unset; a test that needs it sets it before loading.
    /// </summary>
    private static (ConfigurationDataManager Manager, List<string> Log) Manager()
    {
        var log = new List<string>();
        return (new ConfigurationDataManager { ErrorLog = log.Add }, log);
    }

    /// <summary>
    /// A list lookup without rows gives an empty collection, a single-row lookup gives null, so
    /// callers must check only the latter for null.
    /// </summary>
    [Fact]
    public void Before_any_load_lookups_see_empty_tables()
    {
        var (manager, _) = Manager();

        Assert.Empty(manager.GetAllEncounterInfoData());
        Assert.NotNull(manager.ConfData.encounterInfo);
        Assert.Null(manager.GetLandSalesData(1));
        Assert.Empty(manager.GetRealEstateAreaAllBuildDatas(1, 1));
    }

    [Fact]
    public void A_loaded_resource_answers_the_lookups_with_the_stored_rows()
    {
        var (manager, log) = Manager();
        var info = new List<string>();
        manager.InfoLog = info.Add;
        manager.LoadFile(TableFiles.BinaryBytes());

        Assert.Empty(log);
        Assert.Single(info);
        Assert.True(double.TryParse(info[0], System.Globalization.CultureInfo.InvariantCulture, out _), "a successful load logs only its seconds");
        Assert.Equal("老城区", manager.GetLandSalesData(0)!.Name);
        Assert.Equal(3, manager.GetRealEstateAreaAllBuildDatas(2, 1).Count);
        // Same rather than Equal: the lookup hands out the stored row itself, so a caller that
        // changes it changes the table.
        Assert.Same(manager.ConfData.rankingListDatas[0], manager.GetRankingListRowData(manager.ConfData.rankingListDatas[0].GuiID));
        Assert.Same(manager.ConfData.encounterInfo, manager.GetAllEncounterInfoData());
        Assert.Equal(GoodsBuildType.Car, manager.GetHomeGoodsData(1121)!.BuildType);
        // Two lookups in a row: the trigger row's contextID is the key to its messages.
        Assert.NotEmpty(manager.GetChatMassageata(manager.GetChatTiggerData(1, 2)!.contextID));
    }

    /// <summary>
    /// Three ways to fail: no bytes, a stream cut off after 1000 bytes, and a stream written from
    /// another type with the persistent data's selector.
    /// </summary>
    public static TheoryData<string, byte[]> BadResources => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", TableFiles.BinaryBytes()[..1000] },
        { "a save instead", SerializationFactory.ObjectSerialze(DataFixtures.NewLife(), SerializationFactory.ProducePersistentDataSurrogateSelector()) },
    };

    [Theory]
    [MemberData(nameof(BadResources))]
    public void A_resource_that_does_not_load_logs_one_error_and_leaves_the_tables_empty(string kind, byte[] bytes)
    {
        var (manager, log) = Manager();

        // The failure must end in the log; an exception escaping from here would fail the test.
        manager.LoadFile(bytes);

        var line = Assert.Single(log);
        Assert.StartsWith("ConfigurationDataManager.LoadFile:", line);
        Assert.Empty(manager.ConfData.rankingListDatas);
        Assert.Empty(manager.GetAllChatPersonData());
        // The kind only labels the case in the test output; this line keeps the parameter in use.
        Assert.NotNull(kind);
    }

    [Fact]
    public void A_missing_resource_logs_the_load_error()
    {
        var (manager, log) = Manager();
        // The loader is asked for the bare resource name, without the .bytes extension the saved
        // copy carries. The exception's message ends up behind the log prefix.
        manager.ResourceLoader = name => throw new FileNotFoundException($"no resource {name}");

        manager.LoadFile();

        Assert.Equal("ConfigurationDataManager.LoadFile:no resource configurationData", Assert.Single(log));
    }

    [Fact]
    public void Finds_return_the_first_match_in_table_order()
    {
        var (manager, _) = Manager();
        var first = new RealEstateBuildData { ID = 3, Level = 2, Name = "甲" };
        manager.SetRealEstateBuildData(first);
        manager.SetRealEstateBuildData(new RealEstateBuildData { ID = 3, Level = 2, Name = "乙" });
        // The ids are out of order on purpose. After 5 the nearest id is 6, but 9 is stored first
        // and is the one returned; after 9 no larger id is left, so the result is null.
        foreach (int id in new[] { 9, 6, 7 })
        {
            manager.SetChatTiggerData(new ChatTiggerData { id = id, personID = 1, plotID = 2 });
        }

        Assert.Same(first, manager.GetRealEstateBuildData(3, 2));
        Assert.Equal(2, manager.GetRealEstateAreaSingleBuildDatas(3).Count);
        Assert.Equal(9, manager.GetNextChatTiggerDataByCurID(5, 1, 2)!.id);
        Assert.Null(manager.GetNextChatTiggerDataByCurID(5, 1, 3));
        Assert.Null(manager.GetNextChatTiggerDataByCurID(9, 1, 2));
    }

    /// <summary>
    /// An unchecked cast turns -1 into uint.MaxValue, so a lookup that cast its argument would find
    /// these rows. They must stay unfound.
    /// </summary>
    [Fact]
    public void Negative_arguments_match_no_unsigned_field()
    {
        var (manager, _) = Manager();
        manager.SetComputerBlindBoxData(new ComputerBlindBoxData { Id = 1, BoxID = uint.MaxValue });
        manager.SetTreasureChestItemData(new TreasureChestItemData { Id = 1, BoxID = uint.MaxValue, Quality = 0 });

        Assert.Empty(manager.GetComputerBlindBoxDataList(-1));
        Assert.Empty(manager.GetTreasureChestItemDataList(-1, 0));
        Assert.Empty(manager.GetRealEstateAreaAllBuildDatas(0, -1));
    }

    /// <summary>
    /// Chat triggers are keyed by id and personID together: the second (4, 2) is dropped and plotID
    /// stays 0, while (4, 3) goes in, which makes two rows. Home goods accept ID 7 twice. A null
    /// row is not added.
    /// </summary>
    [Fact]
    public void Keyed_appenders_ignore_a_present_key_and_plain_ones_do_not()
    {
        var (manager, _) = Manager();
        manager.SetChatTiggerData(new ChatTiggerData { id = 4, personID = 2 });
        manager.SetChatTiggerData(new ChatTiggerData { id = 4, personID = 2, plotID = 9 });
        manager.SetChatTiggerData(new ChatTiggerData { id = 4, personID = 3 });
        manager.SetHomeGoodsData(new HomeGoodsData { ID = 7 });
        manager.SetHomeGoodsData(new HomeGoodsData { ID = 7 });
        manager.SetLandSalesData(null!);

        Assert.Equal(2, manager.ConfData.chatTiggerDatas.Count);
        Assert.Equal(0, manager.GetChatTiggerData(4, 2)!.plotID);
        Assert.Equal(2, manager.ConfData.homeGoodsDatas.Count);
        Assert.Empty(manager.ConfData.landSalesDatas);
    }

    [Fact]
    public void Clear_empties_the_tables_in_place()
    {
        var data = SerializationFactory.ObjectDeserialize<ConfigurationData>(TableFiles.BinaryBytes(), SerializationFactory.ProduceConfigurationDataSurrogateSelector())!;
        var ranks = data.rankingListDatas;
        // Opened before Clear, because changing a list invalidates its running enumerators. The
        // throw at the end shows that this very list was emptied, not swapped for a new one.
        using var enumerator = ranks.GetEnumerator();

        data.Clear();

        Assert.Same(ranks, data.rankingListDatas);
        Assert.Empty(ranks);
        Assert.Empty(data.encounterInfo!);
        Assert.Throws<InvalidOperationException>(() => enumerator.MoveNext());
    }

    [Fact]
    public void The_resource_copy_lies_beside_the_streaming_assets_folder()
    {
        string saved = ConfigurationDataManager.StreamingAssetsPath;
        try
        {
            ConfigurationDataManager.StreamingAssetsPath = "/game/Assets/StreamingAssets";
            Assert.Equal("/game/Assets/Resources/configurationData.bytes", ConfigurationDataManager.LocalSavePath);
        }
        finally
        {
            ConfigurationDataManager.StreamingAssetsPath = saved;
        }
    }

    /// <summary>
    /// Loading and saving must reproduce the resource byte for byte, with nothing left of the old
    /// content. The StreamingAssets folder only serves to locate its sibling Resources and stays
    /// empty.
    /// </summary>
    [Fact]
    public void SaveFile_writes_the_tables_over_the_resource_copy()
    {
        string folder = Directory.CreateTempSubdirectory("orv-tables-").FullName;
        string saved = ConfigurationDataManager.StreamingAssetsPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "StreamingAssets"));
            Directory.CreateDirectory(Path.Combine(folder, "Resources"));
            File.WriteAllText(Path.Combine(folder, "Resources", "configurationData.bytes"), "old");
            ConfigurationDataManager.StreamingAssetsPath = Path.Combine(folder, "StreamingAssets");

            new ConfigurationDataManager { ConfData = TableFiles.Load() }.SaveFile();

            Assert.Equal(TableFiles.BinaryBytes(), File.ReadAllBytes(Path.Combine(folder, "Resources", "configurationData.bytes")));
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "StreamingAssets")));
        }
        finally
        {
            // The static path is restored first, so it is back in place even if deleting the
            // folder throws.
            ConfigurationDataManager.StreamingAssetsPath = saved;
            Directory.Delete(folder, recursive: true);
        }
    }
}
