using Hollowmere.Engine.Animation;
using Hollowmere.UI.Animation;

namespace Hollowmere.Followers;

/// <summary>
/// The followers' shared state machine, driven by the parameters <see cref="Follower"/> sets. A
/// follower standing still does not freeze: each time its idle clip comes round, the idle
/// randomiser rolls <see cref="RANDOM"/> and one roll in four plays the plain idle again while
/// the others play a stretch, a bow or a little hop before returning to it.
/// </summary>
public static class FollowerAnimation
{
    public const string RANDOM = "Random";
    public const string MOVE = "Move";
    public const string WALK_RUN = "Walk_Run";
    public const string FED = "Fed";
    public const string EXHAUSTED = "Exhausted";
    public const string CHANT = "Chant";
    public const string RITUAL_START = "Ritual_Start";
    public const string RITUAL_FINISH = "Ritual_Finish";

    public const string IDLE = "Idle";
    public const string IDLE_STRETCH = "Idle_Stretch";
    public const string IDLE_BOW = "Idle_Bow";
    public const string IDLE_HOP = "Idle_Hop";

    /// <summary>Rolls the idle variation (1 is the plain idle) on every entry into the idle state.</summary>
    public static readonly AnimIntegerRandomiser IdleVariation = new() { parameter = RANDOM, minimum = 1, maximum = 4 };

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Follower");
        c.AddInt(RANDOM, 1);
        c.AddBool(MOVE);
        c.AddFloat(WALK_RUN);
        c.AddTrigger(FED);
        c.AddTrigger(EXHAUSTED);
        c.AddTrigger(CHANT);
        c.AddTrigger(RITUAL_START);
        c.AddTrigger(RITUAL_FINISH);

        var idle = IdleVariation.AttachTo(c.AddState(IDLE, 2f, true, new BodyPose(Bob: 0.015f, BobRate: 0.5f, Swing: 3f, SwingRate: 0.5f)));
        AnimatorState[] variations =
        [
            c.AddState(IDLE_STRETCH, 1.6f, false, new BodyPose(Bob: 0.02f, BobRate: 0.6f, ArmsUp: 0.7f)),
            c.AddState(IDLE_BOW, 1.4f, false, new BodyPose(Lean: 28f)),
            c.AddState(IDLE_HOP, 1f, false, new BodyPose(Bob: 0.12f, BobRate: 2f, Swing: 10f, SwingRate: 2f)),
        ];
        var walk = c.AddState("Walk", 0.6f, true, new BodyPose(Bob: 0.06f, BobRate: 1f / 0.3f, Lean: 6f, Swing: 32f, SwingRate: 1f / 0.6f));
        walk.PoseScaleParameter = WALK_RUN;
        var exhausted = c.AddState("Exhausted", 3f, true, new BodyPose(Bob: 0.01f, BobRate: 0.3f, Lean: 30f));
        var ritual = c.AddState("Ritual", 1.5f, true, new BodyPose(Bob: 0.06f, BobRate: 1f, ArmsUp: 0.75f));
        var fed = c.AddState("Fed", 0.8f, false, new BodyPose(Bob: 0.14f, BobRate: 2.5f, ArmsUp: 0.5f));

        // The plain idle re-enters itself, so the next clip rolls again.
        c.AddTransition(idle, idle).AtExitTime(1f).When(RANDOM, ConditionMode.Equals, 1).WithDuration(0f);
        for (int i = 0; i < variations.Length; i++)
        {
            c.AddTransition(idle, variations[i]).AtExitTime(1f).When(RANDOM, ConditionMode.Equals, i + 2).WithDuration(0.2f);
            c.AddTransition(variations[i], walk).When(MOVE).WithDuration(0.1f);
            c.AddTransition(variations[i], idle).AtExitTime(1f).WithDuration(0.25f);
        }
        c.AddTransition(idle, walk).When(MOVE).WithDuration(0.1f);
        c.AddTransition(walk, idle).When(MOVE, false).WithDuration(0.2f);
        c.AddAnyStateTransition(exhausted).When(EXHAUSTED).WithDuration(0.3f);
        c.AddAnyStateTransition(fed).When(FED).WithDuration(0.1f);
        c.AddAnyStateTransition(ritual).When(CHANT).WithDuration(0.2f);
        c.AddAnyStateTransition(ritual).When(RITUAL_START).WithDuration(0.2f);
        c.AddTransition(ritual, idle).When(RITUAL_FINISH).WithDuration(0.2f);
        c.AddTransition(fed, idle).AtExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
