namespace Platform;

internal static class ContentFiles
{
    /// <summary>All bytes of a file; a file that cannot be read becomes <see cref="InvalidDataException"/>, like a damaged one.</summary>
    public static byte[] ReadAll(string file, string kind)
    {
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read {kind} '{file}': {e.Message}", e);
        }
    }
}
