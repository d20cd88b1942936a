using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Hollowmere.Data;

/// <summary>Content members may be left out (they keep their defaults) but never set to null.</summary>
public sealed class StrictContractResolver : DefaultContractResolver
{
    protected override JsonProperty CreateProperty(System.Reflection.MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (property.Required != Required.Always) property.Required = Required.DisallowNull;
        return property;
    }
}
