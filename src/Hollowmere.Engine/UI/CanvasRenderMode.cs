namespace Hollowmere.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels divided by the scale factor.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the world: its rectangle lies in the object's local XY plane.</summary>
    WorldSpace,
}
