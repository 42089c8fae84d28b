using System.Text.Json;
using System.Text.Json.Nodes;

namespace TetherArena.Engine.Storage;

/// <summary>
/// Parses JSON text that the game reads back (saves, settings, content) so that a repeated member
/// is a <see cref="JsonException"/> at parse time like any other damage. The reader's default lets
/// such text parse and then throws an <see cref="ArgumentException"/> at the first look inside
/// the object, which no reader expected.
/// </summary>
public static class StrictJson
{
    /// <summary>The document options every reader of stored or shipped JSON uses.</summary>
    public static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    /// <summary>The text as a node tree.</summary>
    /// <exception cref="JsonException">The text is not JSON, or an object repeats a member.</exception>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, nodeOptions: null, documentOptions: Options);
}
