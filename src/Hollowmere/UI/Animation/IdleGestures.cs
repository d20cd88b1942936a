using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Util;
using System.Numerics;

namespace Hollowmere.UI.Animation;

/// <summary>
/// Makes a figure that stands still for a while nod, look about or tilt its head: after a random
/// few seconds in its animator's "Idle" state it re-enables the head's random clip, which picks
/// one gesture. Any other state restarts the wait and ends a gesture under way, so walking, swinging
/// and carrying never gesture.
/// </summary>
public sealed class IdleGestures : Component
{
    public const string IDLE_STATE = "Idle";
    public const string NOD = "Nod";
    public const string LOOK_AROUND = "LookAround";
    public const string TILT = "Tilt";

    private static readonly int IdleHash = Animator.StringToHash(IDLE_STATE);

    /// <summary>The gestures, each moving only the head bone and ending at its rest rotation.</summary>
    public static readonly IReadOnlyList<ProceduralClip> Clips =
    [
        new(NOD, 1.1f, false, (t, p) => t.LocalRotation = Quat.AngleAxis(12f * MathF.Sin(MathF.PI * 4f * p) * (1f - p), Vector3.UnitX)),
        new(LOOK_AROUND, 2f, false, (t, p) => t.LocalRotation = Quat.AngleAxis(35f * MathF.Sin(MathF.PI * 2f * p), Vector3.UnitY)),
        new(TILT, 1.4f, false, (t, p) => t.LocalRotation = Quat.AngleAxis(16f * MathF.Sin(MathF.PI * p), Vector3.UnitZ)),
    ];

    public float minWait = 4f;
    public float maxWait = 9f;
    public Animator? animator;
    public PlayRandomAnimFromList? gesture;

    private float _wait;

    /// <summary>Gestures started so far.</summary>
    public int Played { get; private set; }

    /// <summary>
    /// Adds the gestures to a figure: the random clip on its head bone (left disabled until the
    /// first gesture) and the timer beside its animator.
    /// </summary>
    public static IdleGestures AddTo(ProceduralBody body, Animator animator)
    {
        var head = body.GetBone(ProceduralBody.HEAD)!.GameObject;
        bool wasActive = head.ActiveSelf;
        head.SetActive(false); // the clips must be in place before the component wakes
        var gesture = head.AddComponent<PlayRandomAnimFromList>();
        gesture.animations.AddRange(Clips);
        gesture.Enabled = false;
        head.SetActive(wasActive);

        var gestures = animator.GameObject.AddComponent<IdleGestures>();
        gestures.animator = animator;
        gestures.gesture = gesture;
        return gestures;
    }

    protected override void OnEnable() => _wait = GameRandom.Range(minWait, maxWait);

    // After the animator's own late update (it was added first), so the state read here is this
    // frame's: a timer running out on the frame the figure sets off does not start a gesture.
    protected override void LateUpdate()
    {
        if (animator == null || gesture == null) return;
        if (animator.CurrentState?.Hash != IdleHash)
        {
            _wait = GameRandom.Range(minWait, maxWait);
            EndGesture();
            return;
        }
        _wait -= World.Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = GameRandom.Range(minWait, maxWait);
        // Enabling the random clip is what plays one.
        gesture.Enabled = false;
        gesture.Enabled = true;
        Played++;
    }

    /// <summary>A gesture begun just before the figure moved off stops, its head back at rest, rather than nodding on into the walk.</summary>
    private void EndGesture()
    {
        var player = gesture!.Player;
        if (player?.Current is not { } clip) return;
        clip.Sample(player.Transform, 1f);
        player.Stop();
    }
}
