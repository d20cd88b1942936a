using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Animation;

/// <summary>A named clip made of code: each frame it is given the object and the normalised time (0 to 1).</summary>
public sealed record ProceduralClip(string Name, float Length, bool Loop, Action<Transform, float> Sample);
