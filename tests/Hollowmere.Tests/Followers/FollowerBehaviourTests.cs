/*
 * Runs follower behaviours through the real queue and checks their timing, speed handling and
 * clean-up. Each test starts a game, makes a follower in a chosen state, adds behaviours and then
 * steps single frames or runs until IsActing turns false. With nothing ahead of it a behaviour
 * starts inside AddBehaviour; later ones start as frames finish those before them, so the exact
 * number of Frame calls is part of what is tested.
 */
using System.Numerics;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;

namespace Hollowmere.Tests.Followers;

/// <summary>The behaviour queue and its members, run on a real follower frame by frame.</summary>
public sealed class FollowerBehaviourTests : FollowerTest
{
    [Fact]
    public void A_teleport_arrives_in_its_start_step_before_the_next_behaviour_starts()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        var target = NearCauldron + new Vector3(3f, 0f, 0f);
        var order = new List<string>();
        // The wait is shorter than a frame, so the first Frame ends it and starts the teleport,
        // which arrives within that same start. The animation behind it must hold until the second
        // Frame.
        follower.AddBehaviour(new WaitBehaviour(follower, 0.01f));
        follower.AddBehaviour(new GoToBehaviour(follower, target, () => order.Add("arrived"), true, -1f));
        follower.AddBehaviour(new SetAnimationBehaviour(follower, "Chant"));
        Frame();
        Assert.Equal(["arrived"], order);
        Assert.True(Vector3.Distance(follower.Transform.Position, target) < 0.3f);
        Assert.False(follower.Animator!.IsTriggerSet("Chant"));
        Frame();
        Assert.True(follower.Animator.IsTriggerSet("Chant"));
    }

    [Fact]
    public void A_go_to_with_no_speed_keeps_and_restores_the_current_one()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        follower.NavAgent.Speed = 2.5f;
        // A speed of -1 means none is given, so the agent's 2.5 must hold during the walk and must
        // not be overwritten when the walk ends.
        follower.AddBehaviour(new GoToBehaviour(follower, NearCauldron + new Vector3(2f, 0f, 0f), null, false, -1f));
        Frame();
        Assert.Equal(2.5f, follower.NavAgent.Speed);
        Assert.True(RunUntil(() => !follower.IsActing()), $"{follower.NavAgent.RemainingDistance} {follower.NavAgent.PathStatus} {follower.NavAgent.PathPending} {follower.Transform.Position}");
        Assert.Equal(2.5f, follower.NavAgent.Speed);
    }

    [Fact]
    public void A_go_to_with_a_speed_walks_at_it_and_gives_the_old_one_back()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        follower.NavAgent.Speed = 2.5f;
        follower.AddBehaviour(new GoToBehaviour(follower, NearCauldron + new Vector3(2f, 0f, 0f), null, false, 6f));
        // No frame has passed since AddBehaviour, so the new speed is already set by the
        // behaviour's start.
        Assert.Equal(6f, follower.NavAgent.Speed);
        Assert.True(RunUntil(() => !follower.IsActing()));
        Assert.Equal(2.5f, follower.NavAgent.Speed);
    }

    [Fact]
    public void A_wait_ends_on_the_first_frame_its_time_is_reached()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        const float time = 1.3f;
        int expected = 0;
        // Adds up ticks in float as a running timer would, instead of dividing, because rounding
        // could otherwise put the expected count one frame off.
        for (float t = 0f; t < time; t += TICK) expected++;
        follower.AddBehaviour(new WaitBehaviour(follower, time));
        Frame(expected - 1);
        Assert.True(follower.IsActing());
        Frame();
        Assert.False(follower.IsActing());
    }

    [Fact]
    public void Following_rushes_when_the_target_is_far_and_slows_when_it_is_close()
    {
        StartGame();
        var data = Follower.Data;
        var follower = MakeFollower(Follower.State.Convertable);
        var target = Marker(NearCauldron + new Vector3(data.rushOnDistance + 3f, 0f, 0f));
        follower.AddBehaviour(new FollowBehaviour(follower, target));
        Frame();
        Assert.Equal(data.rushSpeed, follower.NavAgent.Speed);
        // Placed one unit from where the follower is now. A single frame is enough for the slower
        // speed, so the distance is judged again while the behaviour runs.
        target.Transform.Position = follower.Transform.Position + new Vector3(1f, 0f, 0f);
        Frame();
        Assert.Equal(data.followSpeed, follower.NavAgent.Speed);
    }

    [Fact]
    public void A_follower_without_a_home_does_not_scurry()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        var at = follower.Transform.Position;
        // With no home to run to, the behaviour must end without a spoken line or any movement,
        // hence the exact comparison of positions.
        follower.AddBehaviour(new ScurryAwayBehaviour(follower, at, 3f, 3f));
        Frame();
        Assert.False(follower.IsActing());
        Assert.Null(follower.LastSpeech);
        Assert.Equal(at, follower.Transform.Position);
    }

    [Fact]
    public void Interrupting_a_chant_clears_a_stale_ritual_finish()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Working);
        // Clears whatever the Working state queued by itself, so the chant added next is the
        // current behaviour.
        follower.CompleteAll();
        follower.AddBehaviour(new ChantBehaviour(follower));
        follower.Animator!.SetTrigger("Ritual_Finish");
        Assert.True(follower.IsWorking());
        // Completed through the type WorkBehaviour, which the chant has to answer to; ending it
        // must also clear the trigger set by hand above.
        follower.AutoComplete<WorkBehaviour>();
        Assert.False(follower.Animator.IsTriggerSet("Ritual_Finish"));
        Frame();
        Assert.False(follower.IsActing());
    }

    [Fact]
    public void A_turn_ends_facing_its_target()
    {
        StartGame();
        var follower = MakeFollower(Follower.State.Convertable);
        var target = Marker(follower.Transform.Position + new Vector3(-5f, 0f, 0f));
        follower.AddBehaviour(new TurnBehaviour(follower, target, Follower.TURN_SPEED));
        Assert.True(RunUntil(() => !follower.IsActing(), 300));
        var forward = Vector3.Transform(Vector3.UnitZ, follower.Transform.Rotation);
        // Forward is the Z axis turned by the follower's rotation. A dot product above 0.99 with
        // the direction to the target allows an error of about 8 degrees.
        Assert.True(Vector3.Dot(forward, -Vector3.UnitX) > 0.99f);
    }
}
