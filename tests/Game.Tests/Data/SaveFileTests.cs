/*
 * Tests the file side of saving: bytes written by the asynchronous or synchronous save must come
 * back from FileStreamLoad, and the selectors must list the expected types. Files go into a
 * temporary folder that Dispose removes.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests get separate folders and
    /// can reuse file names.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orv-save-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_save_written_asynchronously_loads_back_whole()
    {
        var selector = SerializationFactory.ProducePersistentDataSurrogateSelector();
        var bytes = SerializationFactory.ObjectSerialze(DataFixtures.BusyLife(), selector);
        string path = Path.Combine(_folder, "data.temp");

        await SerializationFactory.FileStreamAsyncSave(path, bytes);
        var loaded = SerializationFactory.ObjectDeserialize<PersistentData>(SerializationFactory.FileStreamLoad(path), selector);

        // The expected life is built afresh, so the comparison does not depend on the object that
        // was serialized.
        Assert.Empty(DataFixtures.Differences(DataFixtures.BusyLife(), loaded));
    }

    /// <summary>
    /// Without truncation, 97 bytes of the first write would remain behind the 3 new ones.
    /// </summary>
    [Fact]
    public void A_shorter_write_truncates_the_old_file()
    {
        string path = Path.Combine(_folder, "data");
        SerializationFactory.FileStreamSyncSave(path, new byte[100]);

        SerializationFactory.FileStreamSyncSave(path, [1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, SerializationFactory.FileStreamLoad(path));
    }

    [Fact]
    public void Loading_a_missing_file_passes_the_error_on()
    {
        // The folder exists and only the file is missing, which is why exactly
        // FileNotFoundException is expected.
        Assert.Throws<FileNotFoundException>(() => SerializationFactory.FileStreamLoad(Path.Combine(_folder, "data")));
    }

    [Fact]
    public void Both_selectors_list_the_engine_types_colour_included()
    {
        SurrogateSelector save = SerializationFactory.ProducePersistentDataSurrogateSelector();
        SurrogateSelector tables = SerializationFactory.ProduceConfigurationDataSurrogateSelector();
        Type[] engine = [typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Quaternion), typeof(Platform.Color)];

        // Giving either selector another type changes its count here. The engine types must stay
        // in the first four places, in this order.
        Assert.Equal((13, 30), (save.Count, tables.Count));
        Assert.Equal(engine, save.Types.Take(4));
        Assert.Equal(engine, tables.Types.Take(4));
    }
}
