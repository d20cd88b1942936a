using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>Stand-in until the gameplay UI exists; templates of it can already be named.</summary>
public sealed class WorldText : Component
{
}
