using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Util;

/// <summary>The scene's parking place for one-off objects made without a pool and given no other parent.</summary>
public sealed class Trashbin : Component
{
    protected override void Awake() => The.Trashbin = this;
}
