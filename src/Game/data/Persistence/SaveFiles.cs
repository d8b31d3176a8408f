namespace OrvFramework.Runtime;

/// <summary>
/// The file steps of a save: the record's bytes, a temporary file that is on disk before it is used, and one atomic
/// rename over the save, so a stop at any instant leaves either the old save or the new one whole.
/// </summary>
public class SaveFiles
{
    public static readonly SaveFiles Default = new();

    private static readonly SurrogateSelector Selector = SerializationFactory.ProducePersistentDataSurrogateSelector();

    public static byte[] Serialize(PersistentData data) => SerializationFactory.ObjectSerialze(data, Selector);

    public static PersistentData Deserialize(byte[] bytes) => SerializationFactory.ObjectDeserialize<PersistentData>(bytes, Selector);

    /// <summary>Reads and decodes a save file; any damage throws.</summary>
    public virtual PersistentData Read(string path) => Deserialize(ReadBytes(path));

    /// <summary>Reads a save file's bytes; a file that cannot be reached throws an I/O or access error.</summary>
    public virtual byte[] ReadBytes(string path) => SerializationFactory.FileStreamLoad(path);

    /// <summary>
    /// Creates or truncates the file, writes the bytes with no sharing and flushes them to the disk. A write that fails
    /// (a full disk) removes what it left, so no empty or partial temporary file lies beside the save.
    /// </summary>
    public virtual void WriteTemp(string path, byte[] bytes)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            TryDelete(path);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Nothing more can be done here; the caller reports the write's own failure.
        }
    }

    /// <summary>Moves the temporary file over the save in one rename; the save is never absent in between.</summary>
    public virtual void Replace(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    /// <summary>Keeps a file's bytes under another name (a damaged save set aside).</summary>
    public virtual void SetAside(string path, string newPath) => File.Move(path, newPath, overwrite: false);
}
