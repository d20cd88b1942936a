using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Turns a screen point (pixels, y up) into a world ray; the live camera implements it.</summary>
public interface IScreenProjector
{
    bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}
