using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Sits on the real camera's object and, after everything else has moved (late update), puts it
/// where the live virtual camera is. When another camera becomes live it blends from where the
/// real camera was to the new camera's moving pose, with the ease and duration of
/// <see cref="DefaultBlend"/> (or a custom blend for that pair of cameras). The rendering camera on
/// the same object takes the blended field of view.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlend DefaultBlend = CameraBlend.Default;

    /// <summary>Blends that differ from the default, by the names of the outgoing and incoming camera objects.</summary>
    public readonly Dictionary<(string From, string To), CameraBlend> CustomBlends = new();

    /// <summary>Blend and follow on unscaled time, so a slowed or paused game still moves the camera.</summary>
    public bool IgnoreTimeScale;

    private CameraState _blendFrom;
    private CameraBlend _blend;
    private float _blendElapsed;
    private Camera? _camera;

    /// <summary>The camera that is live now (the one being blended to, during a blend).</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    public bool IsBlending => LiveCamera != null && _blendElapsed < _blend.Duration;

    /// <summary>The pose given to the real camera this frame.</summary>
    public CameraState Output { get; private set; }

    /// <summary>Raised when another virtual camera becomes live (new, previous).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    protected override void LateUpdate()
    {
        float dt = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        var best = World.Service<VirtualCameraRegistry>().Best();
        if (best == null) return;

        if (best != LiveCamera)
        {
            var previous = LiveCamera;
            _blend = previous == null ? CameraBlend.Cut : BlendFor(previous, best);
            _blendFrom = Output;
            _blendElapsed = 0f;
            LiveCamera = best;
            CameraActivated?.Invoke(best, previous);
        }

        var target = best.UpdateState(dt);
        if (_blendElapsed < _blend.Duration)
        {
            _blendElapsed += dt;
            float t = _blend.Duration <= 0f ? 1f : MathF.Min(1f, _blendElapsed / _blend.Duration);
            Output = CameraState.Lerp(_blendFrom, target, Easing.Evaluate(_blend.Ease, t));
        }
        else
        {
            Output = target;
        }
        Transform.SetPositionAndRotation(Output.Position, Output.Rotation);
        if (_camera == null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
        if (_camera != null) _camera.FieldOfView = Output.FieldOfView;
    }

    private CameraBlend BlendFor(VirtualCamera from, VirtualCamera to) =>
        CustomBlends.TryGetValue((from.Name, to.Name), out var custom) ? custom : DefaultBlend;
}
