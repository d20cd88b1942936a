using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Resources;

/// <summary>An animal's template together with the kind it makes, so spawners can be sorted by kind before anything is made.</summary>
public sealed class AnimalTemplate(LootElement.Type type, Template<Animal> template)
{
    public LootElement.Type Type { get; } = type;
    public Template<Animal> Template { get; } = template;

    public override string ToString() => Template.Name;
}
