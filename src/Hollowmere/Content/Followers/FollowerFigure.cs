using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Content.Followers;

/// <summary>
/// Moves a villager's one-piece figure by its animator's pose: it bobs as it walks, leans into
/// its steps, and rocks from side to side with raised arms while it chants or takes part in a
/// ritual. The parts are whole meshes, so the motion is of the figure as a whole.
/// </summary>
public sealed class FollowerFigure : Component
{
    /// <summary>Degrees of side-to-side rock at full raised arms.</summary>
    public const float CHANT_ROCK = 9f;

    private Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (_animator == null) return;
        var pose = _animator.CurrentPose;
        float time = _animator.StateTime;
        float cycle = MathF.PI * 2f * pose.BobRate * time;
        float bob = pose.Bob * MathF.Abs(MathF.Sin(cycle));
        float rock = pose.ArmsUp * CHANT_ROCK * MathF.Sin(cycle * 0.5f);
        Transform.LocalPosition = new Vector3(0f, bob, 0f);
        Transform.LocalRotation = Quat.Euler(pose.Lean, 0f, rock);
    }
}
