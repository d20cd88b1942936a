using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>Stand-in until the gameplay UI exists; registers itself only.</summary>
public sealed class UIPointerManager : Component
{
    protected override void Awake() => The.PointerManager = this;
}
