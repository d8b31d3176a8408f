/*
 * Joins the member lists to the stream code and does the file reading and writing around it.
 * Writing passes an object and a selector's shapes to GraphWriter; reading parses the bytes with
 * NrbfParser and then lets GraphReader build the root from the parsed stream. The two Produce
 * methods supply selectors for saves and for configuration, and the same kind of selector should
 * be used for both directions. File methods handle bytes only, so callers combine them with the
 * object methods.
 */
using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>Turns records into MS-NRBF object streams and back, and reads and writes whole files.</summary>
public static class SerializationFactory
{
    /// <summary>
    /// The registries are built once, when the class is initialised, and then shared. Registering a
    /// type twice throws ArgumentException inside that initialisation, which surfaces as
    /// TypeInitializationException on first use of the class.
    /// </summary>
    private static readonly SurrogateSelector.Registry PersistentRegistry = Build(RegisterPersistent);
    private static readonly SurrogateSelector.Registry ConfigurationRegistry = Build(RegisterConfiguration);
    private static readonly SurrogateSelector.Registry EmptyRegistry = new SurrogateSelector().Registrations;

    /// <summary>The bytes of one stream whose root is <paramref name="obj"/>.</summary>
    public static byte[] ObjectSerialze(object obj, SurrogateSelector? selector)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A null selector means the empty registry, which has no member lists but still supplies
        // shapes.
        return GraphWriter.Write((selector?.Registrations ?? EmptyRegistry).Shapes, obj);
    }

    /// <summary>
    /// Reads one stream and returns its root as a <typeparamref name="T"/>. Any damage, a missing member, a value that
    /// does not convert, a missing root or a root of another type throws <see cref="SerializationFormatException"/>.
    /// </summary>
    public static T ObjectDeserialize<T>(byte[] array, SurrogateSelector? selector)
    {
        ArgumentNullException.ThrowIfNull(array);
        var shapes = (selector?.Registrations ?? EmptyRegistry).Shapes;
        shapes.Get(typeof(T)); // an unsupported T is the caller's error, found before the stream is read
        var stream = NrbfParser.Parse(array);
        return GraphReader.ReadRoot<T>(stream, shapes);
    }

    /// <summary>Reads a whole existing file (other readers allowed).</summary>
    public static byte[] FileStreamLoad(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Length is a long, and an array cannot hold more than int.MaxValue bytes; a
        // 3,000,000,000-byte file ends here with a clear message. An empty file passes and gives
        // an empty array.
        if (file.Length > int.MaxValue)
        {
            throw new IOException($"{path} is too large to load ({file.Length} bytes).");
        }

        var buffer = new byte[file.Length];
        // One Read call may return fewer bytes than asked for. ReadExactly repeats until the
        // buffer is full and throws EndOfStreamException if the file ends early.
        file.ReadExactly(buffer);
        return buffer;
    }

    public static void FileStreamSyncSave(string path, byte[] bytes)
    {
        // Create empties an existing file on opening, so a shorter save leaves no tail of the
        // longer one before it.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(bytes);
    }

    /// <summary>Writes the file off the calling thread with no sharing; the file stays open until the write has completed.</summary>
    public static async Task FileStreamAsyncSave(string path, byte[] bytes)
    {
        // Until the returned task completes, the array must stay unchanged and a FileStreamLoad of
        // the same path fails with IOException. Write errors are seen only by awaiting the task.
        await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
        await file.WriteAsync(bytes);
    }

    /// <summary>
    /// Returns a new selector over the shared registry. Adding to it replaces that selector's
    /// registry with an extended copy, so other callers are unaffected, while unchanged selectors
    /// share one shape cache.
    /// </summary>
    public static SurrogateSelector ProducePersistentDataSurrogateSelector() => SurrogateSelector.Shared(PersistentRegistry);

    public static SurrogateSelector ProduceConfigurationDataSurrogateSelector() => SurrogateSelector.Shared(ConfigurationRegistry);

    /// <summary>
    /// Registrations must be read after the callback: adding a member list swaps in a new Registry,
    /// so one taken earlier would still be empty.
    /// </summary>
    private static SurrogateSelector.Registry Build(Action<SurrogateSelector> register)
    {
        var selector = new SurrogateSelector();
        register(selector);
        return selector.Registrations;
    }

    /// <summary>
    /// The system variant marks these types as system classes, so they are not written under
    /// LibraryName as the game's records are.
    /// </summary>
    private static void RegisterEngineTypes(SurrogateSelector selector)
    {
        selector.AddSystemSurrogate(new Vector2SerializationSurrogate());
        selector.AddSystemSurrogate(new Vector3SerializationSurrogate());
        selector.AddSystemSurrogate(new QuaternionSerializationSurrogate());
        selector.AddSystemSurrogate(new ColorSerializationSurrogate());
    }

    /// <summary>
    /// Gives 13 entries: four engine types, DateTime and eight records. Lookup is by type, so a
    /// nested record need not precede the one that holds it.
    /// </summary>
    private static void RegisterPersistent(SurrogateSelector selector)
    {
        RegisterEngineTypes(selector);
        selector.AddSystemSurrogate(new DateTimeSerializationSurrogate());
        selector.AddSurrogate(new ChatPersistentDataSerializationSurrogate());
        selector.AddSurrogate(new ChatPersistentDataNodeSerializationSurrogate());
        selector.AddSurrogate(new ChatProgressDataSerializationSurrogate());
        selector.AddSurrogate(new LoansInfoSerializationSurrogate());
        selector.AddSurrogate(new EmperorBuildLeasedHolderPersistentDataSerializationSurrogate());
        selector.AddSurrogate(new EmperorBuildPersistentDataSerializationSurrogate());
        selector.AddSurrogate(new RealEstateBuildStateSerializationSurrogate());
        selector.AddSurrogate(new PersistentDataSerializationSurrogate());
    }

    /// <summary>
    /// Gives 30 entries, four engine types and 26 records, without the DateTime list. A new
    /// configuration record type needs its own line here before it can be written or read.
    /// </summary>
    private static void RegisterConfiguration(SurrogateSelector selector)
    {
        RegisterEngineTypes(selector);
        selector.AddSurrogate(new LotteryTicketDataSerializationSurrogate());
        selector.AddSurrogate(new SingleLotteryTicketDataSerializationSurrogate());
        selector.AddSurrogate(new TreasureChestItemDataSerializationSurrogate());
        selector.AddSurrogate(new TaskEventSerializationSurrogate());
        selector.AddSurrogate(new ChatTiggerInfoSerializationSurrogate());
        selector.AddSurrogate(new ChatTiggerDataSerializationSurrogate());
        selector.AddSurrogate(new ChatPersonDataSerializationSurrogate());
        selector.AddSurrogate(new ChatMassageDataSerializationSurrogate());
        selector.AddSurrogate(new HomeGoodsDataSerializationSurrogate());
        selector.AddSurrogate(new HomeEventDataSerializationSurrogate());
        selector.AddSurrogate(new IntimacyItamDataSerializationSurrogate());
        selector.AddSurrogate(new BeautifulWomanDataSerializationSurrogate());
        selector.AddSurrogate(new ComputerCityBlindBoxDataSerializationSurrogate());
        selector.AddSurrogate(new EmperorBuildDataSerializationSurrogate());
        selector.AddSurrogate(new EmperorBuildLeasePersonDataSerializationSurrogate());
        selector.AddSurrogate(new ExpressageItemDataSerializationSurrogate());
        selector.AddSurrogate(new IdentifyItemSerializationSurrogate());
        selector.AddSurrogate(new IdentifyCommentSerializationSurrogate());
        selector.AddSurrogate(new LandSalesDataSerializationSurrogate());
        selector.AddSurrogate(new RealEstateFluctuateDataSerializationSurrogate());
        selector.AddSurrogate(new RealEstateBuildDataSerializationSurrogate());
        selector.AddSurrogate(new RankingListDataSerializationSurrogate());
        selector.AddSurrogate(new FeastDataSerializationSurrogate());
        selector.AddSurrogate(new BeautyDataSerializationSurrogate());
        selector.AddSurrogate(new EncounterInfoSerializationSurrogate());
        selector.AddSurrogate(new ConfigurationDataSerializationSurrogate());
    }
}
