using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Corruption;

/// <summary>Stand-in for the corruption materials; registers itself only.</summary>
public sealed class MaterialManager : Component
{
    protected override void Awake() => The.MaterialManager = this;
}
