using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Hollowmere.Persistence;

/// <summary>
/// The member rules of stored documents: public fields and readable properties, in ordinal name
/// order (culture-aware order is not stable across globalisation modes). Reading replaces what a
/// writable member held, lists included, but fills read-only sub-objects in place. A list or map
/// member that is still null after reading (absent from an old or hand-edited document) becomes
/// empty, so game code never meets a null collection.
/// </summary>
public sealed class OrderedContractResolver : DefaultContractResolver
{
    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var properties = base.CreateProperties(type, memberSerialization);
        foreach (var p in properties)
            p.ObjectCreationHandling = p.Writable ? ObjectCreationHandling.Replace : ObjectCreationHandling.Reuse;
        return properties.OrderBy(p => p.PropertyName, StringComparer.Ordinal).ToList();
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        var collections = contract.Properties
            .Where(p => p.Writable && p.ValueProvider != null && IsCollection(p.PropertyType!))
            .ToArray();
        if (collections.Length > 0)
            contract.OnDeserializedCallbacks.Add((record, _) => FillNullCollections(record, collections));
        return contract;
    }

    private static bool IsCollection(Type type) =>
        type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type)
        && !type.IsInterface && !type.IsAbstract && !type.IsArray
        && type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null;

    private static void FillNullCollections(object record, JsonProperty[] collections)
    {
        foreach (var p in collections)
        {
            if (p.ValueProvider!.GetValue(record) == null)
                p.ValueProvider.SetValue(record, Activator.CreateInstance(p.PropertyType!));
        }
    }
}
