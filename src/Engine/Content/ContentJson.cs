using System.Text.Json;

namespace Engine.Content;

/// <summary>The JSON dialect of content files: comments and trailing commas allowed.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Parses a content file; a syntax error becomes a <see cref="ContentException"/> with its line.</summary>
    public static JsonDocument Parse(Stream stream, string file)
    {
        try { return JsonDocument.Parse(stream, DocumentOptions); }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + e.Message, e);
        }
    }
}
