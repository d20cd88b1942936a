using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>Stand-in for the tutorial pointers; registers itself only.</summary>
public sealed class Tutorial : Component
{
    protected override void Awake() => The.Tutorial = this;
}
