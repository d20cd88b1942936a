using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// A simple jointed body moved by code instead of by clips: hips, spine, head, two arms with
/// hands, two legs and a tool holder in the right hand, built as child objects so anything
/// parented to a bone (a carried animal on the head, a tool in the hand) follows the motion. The
/// animator poses it every frame from its state's <see cref="BodyPose"/>; the renderer draws the
/// body's meshes at the bones.
/// </summary>
public sealed class ProceduralBody : Component
{
    public const string ROOT = "Root";
    public const string SPINE = "Spine";
    public const string HEAD = "Head";
    public const string ARM_LEFT = "ArmLeft";
    public const string ARM_RIGHT = "ArmRight";
    public const string HAND_LEFT = "HandLeft";
    public const string HAND_RIGHT = "HandRight";
    public const string LEG_LEFT = "LegLeft";
    public const string LEG_RIGHT = "LegRight";
    public const string TOOL_HOLDER = "ToolHolder";

    private readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    private Transform _root = null!, _spine = null!, _armLeft = null!, _armRight = null!, _legLeft = null!, _legRight = null!;
    private Vector3 _rootRest;

    /// <summary>Standing height in world units; set before the body is first built.</summary>
    public float Height { get; set; } = 1.2f;

    public IReadOnlyDictionary<string, Transform> Bones => _bones;

    /// <summary>The bone of that name, or none.</summary>
    public Transform? GetBone(string name)
    {
        EnsureBuilt();
        return _bones.GetValueOrDefault(name);
    }

    protected override void Awake() => EnsureBuilt();

    private void EnsureBuilt()
    {
        if (_bones.Count > 0) return;
        float h = Height;
        _root = Bone(ROOT, Transform, new Vector3(0f, 0.42f * h, 0f));
        _rootRest = _root.LocalPosition;
        _spine = Bone(SPINE, _root, new Vector3(0f, 0.08f * h, 0f));
        Bone(HEAD, _spine, new Vector3(0f, 0.36f * h, 0f));
        _armLeft = Bone(ARM_LEFT, _spine, new Vector3(-0.2f * h, 0.28f * h, 0f));
        _armRight = Bone(ARM_RIGHT, _spine, new Vector3(0.2f * h, 0.28f * h, 0f));
        Bone(HAND_LEFT, _armLeft, new Vector3(0f, -0.26f * h, 0f));
        var handRight = Bone(HAND_RIGHT, _armRight, new Vector3(0f, -0.26f * h, 0f));
        Bone(TOOL_HOLDER, handRight, new Vector3(0f, -0.02f * h, 0.04f * h));
        _legLeft = Bone(LEG_LEFT, _root, new Vector3(-0.09f * h, 0f, 0f));
        _legRight = Bone(LEG_RIGHT, _root, new Vector3(0.09f * h, 0f, 0f));
    }

    private Transform Bone(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        _bones[name] = go.Transform;
        return go.Transform;
    }

    /// <summary>Poses the bones: <paramref name="time"/> drives the cycles, <paramref name="clipPhase"/> (0 to 1 through the clip) the strike.</summary>
    public void Apply(in BodyPose pose, float time, float clipPhase)
    {
        EnsureBuilt();
        float bob = pose.Bob * MathF.Abs(MathF.Sin(MathF.PI * 2f * pose.BobRate * time));
        _root.LocalPosition = _rootRest + new Vector3(0f, bob, 0f);
        _spine.LocalRotation = Quat.AngleAxis(pose.Lean, Vector3.UnitX);

        float swing = pose.Swing * MathF.Sin(MathF.PI * 2f * pose.SwingRate * time);
        float strike = pose.Strike * MathF.Sin(MathF.PI * Mathx.Clamp01(clipPhase));
        float up = -180f * Mathx.Clamp01(pose.ArmsUp);
        // Negative angles about x carry a hanging arm forward and up.
        _armLeft.LocalRotation = Quat.AngleAxis(swing + up, Vector3.UnitX);
        _armRight.LocalRotation = Quat.AngleAxis(-swing - strike + up, Vector3.UnitX);
        _legLeft.LocalRotation = Quat.AngleAxis(-swing, Vector3.UnitX);
        _legRight.LocalRotation = Quat.AngleAxis(swing, Vector3.UnitX);
    }
}
