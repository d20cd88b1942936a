using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>Turns its object to the main camera's rotation after everything has moved, so a world canvas reads upright.</summary>
public sealed class Billboard : Component
{
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}
