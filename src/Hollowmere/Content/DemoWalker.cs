using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// Steers the demo character through its character motor with the first finger that did not
/// start over the UI: the drag from where it went down, measured in thirtieths of the screen
/// height, is the joystick (full speed at one thirtieth or more); the screen's up is the world's
/// +z. The motor keeps it out of rocks, trees and the sea. The body bobs while walking.
/// </summary>
public sealed class DemoWalker : Component, ICharacterController
{
    private const float GRAVITY = 20f;

    public Transform? Body { get; set; }
    public float Speed { get; set; } = 5f;
    public float TurnDegreesPerSecond { get; set; } = 720f;

    /// <summary>The joystick as last read: x right, y up the screen, length at most 1.</summary>
    public Vector2 Joystick { get; private set; }

    /// <summary>The finger steering now, or none.</summary>
    public Finger? SteeringFinger { get; private set; }

    public CharacterMotor Motor { get; private set; } = null!;

    private float _bobPhase;
    private BlobShadow? _shadow;

    protected override void Awake()
    {
        Motor = GameObject.GetOrAddComponent<CharacterMotor>();
        Motor.CharacterController = this;
    }

    protected override void Start() => _shadow = GetComponent<BlobShadow>();

    protected override void Update()
    {
        Joystick = ReadJoystick();
        float dt = World.Time.DeltaTime;
        var p = Transform.Position;
        if (_shadow != null) _shadow.GroundHeight = Motor.GroundingStatus.FoundAnyGround ? Motor.GroundingStatus.GroundPoint.Y : p.Y;

        var v = Motor.Velocity;
        float speed = new Vector2(v.X, v.Z).Length() / Speed;
        if (speed > 0.05f) _bobPhase += dt * 14f * speed;
        else _bobPhase = 0f;
        if (Body != null) Body.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(_bobPhase)) * 0.12f, 0f);
    }

    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime)
    {
        var move = new Vector3(Joystick.X, 0f, Joystick.Y);
        if (move.LengthSquared() > 1e-4f)
            currentRotation = Quat.RotateTowards(currentRotation, Quat.LookRotation(move), TurnDegreesPerSecond * deltaTime);
    }

    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        var move = new Vector3(Joystick.X, 0f, Joystick.Y) * Speed;
        float fall = Motor.GroundingStatus.IsStableOnGround ? 0f : currentVelocity.Y - GRAVITY * deltaTime;
        currentVelocity = move with { Y = fall };
    }

    public bool IsColliderValidForCollisions(Collider collider) => collider.AttachedRigidbody == null;

    private Vector2 ReadJoystick()
    {
        SteeringFinger = null;
        var input = TouchInput.Current;
        if (input == null) return Vector2.Zero;
        var fingers = input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].StartedOverUi) continue;
            SteeringFinger = fingers[i];
            break;
        }
        if (SteeringFinger == null) return Vector2.Zero;
        float unit = Screen.Height / 30f;
        var v = (SteeringFinger.ScreenPosition - SteeringFinger.StartScreenPosition) / unit;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
