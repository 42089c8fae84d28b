using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Memory;

/// <summary>
/// Keeps an <see cref="ArenaSize"/> in the options record by name ("small", "normal", "large",
/// "huge"). Whatever else is stored there (another name, a number, a list) reads as a size the
/// game does not have, which the record's repair sets back to Normal with a warning: a damaged
/// arena size must not cost the player the language and volumes beside it.
/// </summary>
public sealed class ArenaSizeJsonConverter : JsonConverter<ArenaSize>
{
    /// <summary>What a stored value no size has reads as (not a member of <see cref="ArenaSize"/>).</summary>
    public const ArenaSize Unknown = (ArenaSize)(-1);

    public override ArenaSize Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && ArenaSizeNames.TryParse(reader.GetString(), out var size))
        {
            return size;
        }
        reader.Skip();
        return Unknown;
    }

    public override void Write(Utf8JsonWriter writer, ArenaSize value, JsonSerializerOptions options) =>
        writer.WriteStringValue(ArenaSizeNames.SavedName(value));
}
