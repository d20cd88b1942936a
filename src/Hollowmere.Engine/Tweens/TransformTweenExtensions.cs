/*
 * Starts tweens on a transform through the tween manager of its object's world. Property tweens
 * hand To a getter, a setter and an end value, then pass through Link to get their target; jumps,
 * punches and added rotations are built directly and set their target in their constructors. That
 * target lets KillTweens find them and stops their writes once the object is destroyed.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tweens;

/// <summary>Tweens of a transform; each targets the transform, so killing its tweens finds them.</summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// Looked up on each call, so the transform's object must be in a world when the tween is made.
    /// </summary>
    private static TweenManager Tweens(Transform t) => t.GameObject.World.Tweens;

    /// <summary>
    /// Passes a getter rather than the present position, so the start can be read after any delay.
    /// </summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Link(Tweens(t).To(() => t.Position, v => t.Position = v, end, duration), t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Link(Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    /// <summary>
    /// Each write reads the position afresh and replaces only Y, so X and Z changes made meanwhile
    /// survive.
    /// </summary>
    public static ValueTween<float> TweenMoveY(this Transform t, float endY, float duration) =>
        Link(Tweens(t).To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endY, duration), t);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float endY, float duration) =>
        Link(Tweens(t).To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endY, duration), t);

    /// <summary>
    /// A quaternion holds an orientation, not a count of turns: an end 360° away is the same pose.
    /// Use TweenLocalEuler or TweenRotateAdd for full turns.
    /// </summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Link(Tweens(t).To(() => t.Rotation, q => t.Rotation = q, end, duration), t);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Link(Tweens(t).To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration), t);

    /// <summary>Tweens the local Euler angles linearly, so turns beyond 360° are kept.</summary>
    public static ValueTween<Vector3> TweenLocalEuler(this Transform t, Vector3 endEuler, float duration) =>
        Link(Tweens(t).To(() => t.LocalEulerAngles, e => t.LocalRotation = Quat.Euler(e), endEuler, duration), t);

    /// <summary>Adds a local rotation over time; it adds up with other rotations of the object.</summary>
    public static RotateAddTween TweenRotateAdd(this Transform t, Vector3 eulerDelta, float duration) =>
        Tweens(t).Add(new RotateAddTween(t, eulerDelta, duration));

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Link(Tweens(t).To(() => t.LocalScale, s => t.LocalScale = s, end, duration), t);

    /// <summary>
    /// The number is the final scale on all three axes, not a multiplier: 2 ends at (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) =>
        TweenScale(t, new Vector3(end), duration);

    /// <summary>
    /// The arc is added to Y on top of the straight path. With 2 jumps, eased progress 0.25 is the
    /// middle of the first, at full height. Counts below 1 are treated as 1.
    /// </summary>
    public static JumpTween TweenJump(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Tweens(t).Add(new JumpTween(t, end, height, jumps, duration, local: false));

    public static JumpTween TweenLocalJump(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Tweens(t).Add(new JumpTween(t, end, height, jumps, duration, local: true));

    /// <summary>
    /// Ends where it began, as the wave is 0 at both ends. With vibrato 10 the first peak, at
    /// progress 0.05, is 0.95 of the punch; elasticity 0 removes the swings to the other side.
    /// </summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, PunchKind.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>
    /// The punch is added to the scale, so 0.2 on a scale of 1 first peaks near 1.19.
    /// </summary>
    public static PunchTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, PunchKind.Scale, punch, duration, vibrato, elasticity));

    /// <summary>
    /// The punch is read as Euler angles and turned about the object's own axes, from its starting
    /// rotation.
    /// </summary>
    public static PunchTween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, PunchKind.LocalRotation, punch, duration, vibrato, elasticity));

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).Kill(t, complete);

    /// <summary>
    /// Without a target the tween would go on writing after the object is destroyed. Being generic,
    /// it returns the same tween type for further chaining.
    /// </summary>
    private static ValueTween<T> Link<T>(ValueTween<T> tween, Transform t)
    {
        tween.SetTarget(t);
        return tween;
    }
}
