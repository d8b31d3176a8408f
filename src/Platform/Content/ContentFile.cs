using System.Text.Json;

namespace Platform;

/// <summary>A bad content file: the message names the file and what in it is wrong.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A parsed data file (JSON with comments and trailing commas allowed).</summary>
public sealed class ContentFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private ContentFile(string path, JsonDocument document)
    {
        Path = path;
        Document = document;
    }

    /// <summary>The asset path (or file name) the content came from, for messages.</summary>
    public string Path { get; }
    public JsonDocument Document { get; }
    public JsonElement Root => Document.RootElement;

    public static ContentFile Parse(string path, string text)
    {
        try
        {
            return new ContentFile(path, JsonDocument.Parse(text, Options));
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{path}: not valid data ({ex.Message})", ex);
        }
    }

    public static ContentFile Parse(string path, ReadOnlyMemory<byte> utf8)
    {
        try
        {
            return new ContentFile(path, JsonDocument.Parse(utf8, Options));
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{path}: not valid data ({ex.Message})", ex);
        }
    }
}
