using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// After everything has moved, turns its object with the main camera, keeping the turn it had when
/// it started (applied first), so a world canvas reads upright.
/// </summary>
public sealed class Billboard : Component
{
    public Quaternion _originalRotation = Quaternion.Identity;

    protected override void Start() => _originalRotation = Transform.Rotation;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation * _originalRotation;
    }
}
