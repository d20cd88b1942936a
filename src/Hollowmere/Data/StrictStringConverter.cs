using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>Text in content files is written as text: a number or a true where a name belongs is a mistake, not a name.</summary>
public sealed class StrictStringConverter : JsonConverter<string>
{
    public override string? ReadJson(JsonReader reader, Type objectType, string? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String) return (string)reader.Value!;
        if (reader.TokenType == JsonToken.Null) return null; // the contract resolver reports the null with the member's path
        var info = reader as IJsonLineInfo;
        throw new JsonSerializationException($"expected text in double quotes, not {(reader.TokenType is JsonToken.Integer or JsonToken.Float ? "the number " + reader.Value : "a " + reader.TokenType)}",
            reader.Path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }

    public override void WriteJson(JsonWriter writer, string? value, JsonSerializer serializer) => writer.WriteValue(value);
}
