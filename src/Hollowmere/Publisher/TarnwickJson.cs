using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Hollowmere.Publisher;

/// <summary>
/// The JSON rules of the SDK's own records (settings file, event records, remote documents):
/// public fields in declaration order, compact, members missing from a document keep their
/// defaults, unknown members are ignored, and a member of the wrong type is an error that names
/// its path.
/// </summary>
public static class TarnwickJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        NullValueHandling = NullValueHandling.Ignore, // a null member reads as absent: it keeps its default
        FloatParseHandling = FloatParseHandling.Double,
        CheckAdditionalContent = true,
        DateParseHandling = DateParseHandling.None,
        ContractResolver = new DefaultContractResolver(),
    };

    public static string Serialize(object record) => JsonConvert.SerializeObject(record, Settings);

    /// <summary>The record in <paramref name="text"/>; throws <see cref="JsonException"/> (with the path) when it is not one.</summary>
    public static T Deserialize<T>(string text) where T : class =>
        JsonConvert.DeserializeObject<T>(text, Settings) ?? throw new JsonSerializationException("the document is empty or null");
}
