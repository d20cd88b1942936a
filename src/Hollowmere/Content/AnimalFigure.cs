using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Content;

/// <summary>
/// Moves an animal's parts from its animator's pose: the body bobs and leans, the legs swing in
/// turn (pairs in opposition), and the head nods or pecks once per clip.
/// </summary>
public sealed class AnimalFigure : Component
{
    public Animator? animator;
    public Transform? body;
    public Transform? head;
    public Transform[] legs = [];

    private System.Numerics.Vector3 _bodyRest;
    private bool _rested;

    protected override void LateUpdate()
    {
        if (animator == null || body == null) return;
        if (!_rested)
        {
            _bodyRest = body.LocalPosition;
            _rested = true;
        }
        var pose = animator.CurrentPose;
        float time = animator.StateTime;
        float n = animator.NormalizedTime;
        float phase = n - MathF.Floor(n);

        float bob = pose.Bob * MathF.Abs(MathF.Sin(MathF.PI * 2f * pose.BobRate * time));
        body.LocalPosition = _bodyRest + new System.Numerics.Vector3(0f, bob, 0f);
        body.LocalRotation = Quat.AngleAxis(pose.Lean, System.Numerics.Vector3.UnitX);
        float swing = pose.Swing * MathF.Sin(MathF.PI * 2f * pose.SwingRate * time);
        for (int i = 0; i < legs.Length; i++)
        {
            // Diagonal pairs move together, as a trot does.
            float sign = (i == 0 || i == 3) ? 1f : -1f;
            legs[i].LocalRotation = Quat.AngleAxis(swing * sign, System.Numerics.Vector3.UnitX);
        }
        if (head != null) head.LocalRotation = Quat.AngleAxis(pose.Strike * MathF.Sin(MathF.PI * phase), System.Numerics.Vector3.UnitX);
    }
}
