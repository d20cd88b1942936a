using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// Walks the demo character with the first finger: the drag from where it went down, measured in
/// thirtieths of the screen height, is the joystick (full speed at one thirtieth or more); the
/// screen's up is the world's +z. The body bobs while walking and the character stays on the island.
/// </summary>
public sealed class DemoWalker : Component
{
    public Transform? Body { get; set; }
    public float Speed { get; set; } = 5f;
    public float TurnDegreesPerSecond { get; set; } = 720f;

    /// <summary>The joystick as last read: x right, y up the screen, length at most 1.</summary>
    public Vector2 Joystick { get; private set; }

    private float _bobPhase;
    private BlobShadow? _shadow;

    protected override void Start() => _shadow = GetComponent<BlobShadow>();

    protected override void Update()
    {
        Joystick = ReadJoystick();
        float dt = World.Time.DeltaTime;
        var move = new Vector3(Joystick.X, 0f, Joystick.Y);
        var p = Transform.Position + move * (Speed * dt);

        // Stay on dry land: never further out than a little inside the shore.
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        float limit = DemoMeshes.ShoreRadius(MathF.Atan2(p.Z, p.X)) * 0.9f;
        if (r > limit) p *= limit / r;
        p.Y = DemoMeshes.HeightAt(p.X, p.Z);
        Transform.Position = p;

        if (_shadow != null) _shadow.GroundHeight = p.Y;

        if (move.LengthSquared() > 1e-4f)
        {
            var want = Quat.LookRotation(move);
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, want, TurnDegreesPerSecond * dt);
            _bobPhase += dt * 14f * move.Length();
        }
        else _bobPhase = 0f;

        if (Body != null) Body.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(_bobPhase)) * 0.12f, 0f);
    }

    private static Vector2 ReadJoystick()
    {
        var input = TouchInput.Current;
        if (input == null || input.Fingers.Count == 0) return Vector2.Zero;
        var finger = input.Fingers[0];
        float unit = Screen.Height / 30f;
        var v = (finger.ScreenPosition - finger.StartScreenPosition) / unit;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
