using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>Stand-in until the gameplay UI exists; registers itself only.</summary>
public sealed class UIWorldCanvas : Component
{
    protected override void Awake() => The.UIWorldCanvas = this;
}
