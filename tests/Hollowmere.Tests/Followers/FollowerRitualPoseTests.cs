/*
 * Fires a ritual's start and finish triggers at an animator that uses the follower template's
 * controller, and checks the pose reached after each.
 */
using Hollowmere.Buildings;
using Hollowmere.Content.Followers;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Followers;

/// <summary>The followers' own animator answers every ritual a building calls them to.</summary>
public sealed class FollowerRitualPoseTests : GameTest
{
    [Theory]
    [InlineData("Ritual_Start", "Ritual_Finish", "Ritual")]
    [InlineData(KrakenShrine.RITUAL_START, KrakenShrine.RITUAL_FINISH, "KrakenRitual")]
    public void ARitualTriggerPlaysItsPoseAndItsFinishGoesBackToIdle(string start, string finish, string pose)
    {
        var go = new GameObject("Follower", Runner.World);
        var animator = go.AddComponent<Animator>();
        animator.Controller = FollowerTemplate.Controller();
        Runner.Step(2);
        // Checked first so that a missing trigger is reported by name and not as a wrong pose.
        Assert.True(animator.HasParameter(start) && animator.HasParameter(finish), $"no '{start}' or '{finish}'");

        animator.SetTrigger(start);
        // The pose is read only after 30 steps, which gives the transition time to finish.
        Runner.Step(30);
        Assert.Equal(pose, animator.CurrentState!.Name);

        animator.SetTrigger(finish);
        Runner.Step(30);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }
}
