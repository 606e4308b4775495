using System.Text.Json;

namespace Ragblade.Engine.Serialization;

/// <summary>
/// Opens the text of a saved record or settings file as one JSON object, with comments and trailing commas
/// allowed. It stands apart from the record serializer so a reader that must be quick at start can use it
/// without paying for the serializer's set-up.
/// </summary>
public static class JsonObjectText
{
    /// <summary>The parsed object (dispose it); throws <see cref="FormatException"/> for empty, malformed or non-object text.</summary>
    public static JsonDocument Open(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("The text is empty.");
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"The text is not valid JSON: {e.Message}", e); }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new FormatException("The text is not a JSON object.");
        }
        return document;
    }
}
