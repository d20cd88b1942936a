using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.UI.Animation;

/// <summary>After every frame, points its forward along the main camera's forward.</summary>
public sealed class BasicBillboard : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Forward = cam.Transform.Forward;
    }
}

/// <summary>After every frame, faces away from the main camera.</summary>
public sealed class TurnToCamera : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var away = Transform.Position - cam.Transform.Position;
        if (away.LengthSquared() > 1e-10f) Transform.Forward = away;
    }
}

/// <summary>When enabled, turns to face the island's centre.</summary>
public sealed class TurnToCenterOnEnable : Component
{
    protected override void OnEnable()
    {
        var toCentre = Mathx.NormalizedOrZero(-Transform.Position);
        if (toCentre != Vector3.Zero) Transform.Forward = toCentre;
    }
}

/// <summary>Turns its object by a fixed rate per axis every frame.</summary>
public sealed class ConstantRotation : Component
{
    public GameObject? target;
    public Vector3 rotation;
    public bool useUnscaledDelta;

    protected override void Awake() => target ??= GameObject;

    protected override void Update()
    {
        float dt = useUnscaledDelta ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        // The designer target is kept for reference; the object this sits on is the one that turns.
        Transform.Rotate(rotation * dt);
    }
}

/// <summary>Turns several objects by one rate; goes away when it has none left to turn.</summary>
public sealed class ConstantRotationMultiTarget : Component
{
    public Vector3 rotation;
    public bool useUnscaledDelta;
    public List<GameObject> targets = new();

    protected override void Update()
    {
        if (targets.Count == 0)
        {
            Destroy(this);
            return;
        }
        float dt = useUnscaledDelta ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        var step = rotation * dt;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i]) targets[i].Transform.Rotate(step);
    }
}

/// <summary>Keeps the chosen axes of its local scale under a maximum, checked whenever its placement changed.</summary>
public sealed class MaxScaleLimit : Component
{
    public bool limitX, limitY, limitZ;
    public float maxX = 1f, maxY = 1f, maxZ = 1f;
    private int _version = -1;

    protected override void Update()
    {
        if (Transform.Version == _version) return;
        var s = Transform.LocalScale;
        var clamped = new Vector3(limitX ? MathF.Min(s.X, maxX) : s.X, limitY ? MathF.Min(s.Y, maxY) : s.Y, limitZ ? MathF.Min(s.Z, maxZ) : s.Z);
        if (clamped != s) Transform.LocalScale = clamped;
        _ = Transform.Position; // reading settles the version the change produced
        _version = Transform.Version;
    }
}

/// <summary>Designer actions an animation can call by index.</summary>
public sealed class AnimationActions : Component
{
    public List<Action?> actions = new();

    public void CallEvent(int i)
    {
        if ((uint)i < (uint)actions.Count) actions[i]?.Invoke();
    }
}

/// <summary>Raises a designer action whenever enabled.</summary>
public sealed class OnEnableEvent : Component
{
    public Action? onEnable;

    protected override void OnEnable() => onEnable?.Invoke();

    public void DestroyThisComponent() => Destroy(this);
}
