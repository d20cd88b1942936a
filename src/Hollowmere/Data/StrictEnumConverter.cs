/*
 * Converts enum values, plain or nullable, to and from their exact member names for Json.NET. The
 * serializer asks CanConvert about a type, then ReadJson returns the value or throws an error
 * carrying the JSON path and position.
 */
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>
/// Enumerations in content files are written by name, exactly; a number or an unknown name is an
/// error that lists the names allowed.
/// </summary>
public sealed class StrictEnumConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var enumType = Nullable.GetUnderlyingType(objectType) ?? objectType;
        switch (reader.TokenType)
        {
            // Null passes only for a nullable enum; for a plain one it falls through to the
            // default case and is reported.
            case JsonToken.Null when Nullable.GetUnderlyingType(objectType) != null:
                return null;
            case JsonToken.String:
                var name = (string)reader.Value!;
                // Checked before parsing because Enum.Parse alone also accepts digits such as "2"
                // and comma-separated lists; the ordinal comparison rejects "wood" for Wood.
                if (Enum.GetNames(enumType).Contains(name, StringComparer.Ordinal)) return Enum.Parse(enumType, name);
                throw Error(reader, $"unknown {NameOf(enumType)} '{name}' (expected one of: {string.Join(", ", Enum.GetNames(enumType))})");
            default:
                throw Error(reader, $"expected the name of a {NameOf(enumType)} (one of: {string.Join(", ", Enum.GetNames(enumType))}), not {Describe(reader)}");
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue(value?.ToString());

    /// <summary>
    /// A nested enum keeps its outer type's name, so messages say "LootElement.Type", not a bare
    /// "Type".
    /// </summary>
    private static string NameOf(Type t) => t.DeclaringType != null ? $"{t.DeclaringType.Name}.{t.Name}" : t.Name;

    private static string Describe(JsonReader reader) => reader.TokenType switch
    {
        JsonToken.Integer or JsonToken.Float => $"the number {reader.Value}",
        JsonToken.Null => "null",
        _ => $"a {reader.TokenType}",
    };

    private static JsonSerializationException Error(JsonReader reader, string message)
    {
        var info = reader as IJsonLineInfo;
        return new JsonSerializationException(message, reader.Path, info?.LineNumber ?? 0, info?.LinePosition ?? 0, null);
    }
}
