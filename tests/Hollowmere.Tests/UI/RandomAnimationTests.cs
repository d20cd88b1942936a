/*
 * Checks the random and timed animation helpers: a follower's idle variations, the integer
 * randomiser, the random clip player and the fade tween. Tests attach a component to a fresh
 * object, run the simulated clock, and count what was entered, rolled, played or completed.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Tests.Support;
using Hollowmere.UI.Animation;
using Hollowmere.Util;

namespace Hollowmere.Tests.UI;

public class RandomAnimationTests : GameTest
{
    public RandomAnimationTests()
    {
        // A fixed seed and frame time make the rolls and timings repeat from run to run.
        Runner.FrameTime = 0.05f;
        GameRandom.Reseed(7);
    }

    [Fact]
    public void AFollowerStandingStillRollsEveryVariationAndNoValueOutsideItsRange()
    {
        var go = new GameObject("follower");
        var animator = go.AddComponent<Animator>();
        animator.Controller = FollowerAnimation.Controller;
        var entered = new Dictionary<string, int>();
        var rolls = new HashSet<int>();
        animator.StateEntered += (a, s) =>
        {
            entered[s.Name] = entered.GetValueOrDefault(s.Name) + 1;
            // The value is read as idle is entered, so the roll must already have happened by
            // then; a leftover value outside 1 to 4 would fail the check below.
            if (s.Name == FollowerAnimation.IDLE) rolls.Add(a.GetInteger(FollowerAnimation.RANDOM));
        };
        Runner.Run(120f);

        Assert.Equal([1, 2, 3, 4], rolls.Order());
        foreach (var variation in new[] { FollowerAnimation.IDLE_STRETCH, FollowerAnimation.IDLE_BOW, FollowerAnimation.IDLE_HOP })
            Assert.True(entered.GetValueOrDefault(variation) > 0, $"{variation} never played");
        Assert.True(entered[FollowerAnimation.IDLE] > 10, "the plain idle re-enters itself and rolls again");

        animator.SetBool(FollowerAnimation.MOVE, true);
        Runner.Run(2.5f); // a variation finishes or leaves for the walk
        Assert.Equal("Walk", animator.CurrentState!.Name);
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 3)]
    [InlineData(-2, 0)]
    public void TheRandomiserStaysWithinItsBoundsBothIncluded(int minimum, int maximum)
    {
        var c = new AnimatorController();
        c.AddInt("Pick");
        var state = c.AddState("A");
        var roller = new AnimIntegerRandomiser { parameter = "Pick", minimum = minimum, maximum = maximum };
        roller.AttachTo(state);
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.Controller = c;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Playing the state that is already current enters it again, and each entry rolls
            // anew.
            animator.Play("A");
            seen.Add(animator.GetInteger("Pick"));
        }
        // `Range` takes a count, hence the + 1: -2 to 0 gives three values.
        Assert.Equal(Enumerable.Range(minimum, maximum - minimum + 1), seen.Order());
    }

    [Fact]
    public void TheRandomClipRegistersItsClipsWithoutPlayingAndPlaysOnePerEnable()
    {
        var played = new List<string>();
        // The name is noted when progress is 0, so one play adds one entry, and x shows how far
        // the clip got.
        ProceduralClip Clip(string name) => new(name, 0.2f, false, (t, p) => { if (p == 0f) played.Add(name); t.LocalPosition = new Vector3(p, 0f, 0f); });

        var go = new GameObject("prop");
        // Kept inactive while the list and flag are set, so enabling happens with the setup
        // complete.
        go.SetActive(false);
        var random = go.AddComponent<PlayRandomAnimFromList>();
        random.animations.AddRange([Clip("a"), Clip("b"), Clip("c")]);
        random.playOnEnable = false;
        go.SetActive(true);
        var player = go.GetComponent<ClipPlayer>();
        Assert.NotNull(player);
        Assert.Equal(["a", "b", "c"], player!.Clips.Select(c => c.Name));
        Runner.Run(0.5f);
        Assert.False(player.IsPlaying);
        Assert.Empty(played);

        random.playOnEnable = true;
        for (int i = 0; i < 30; i++)
        {
            random.Enabled = false;
            random.Enabled = true;
            // Longer than the 0.2 s clip, so each play ends before the next begins.
            Runner.Run(0.3f);
        }
        Assert.Equal(30, played.Count);
        Assert.Equal(["a", "b", "c"], played.Distinct().Order());
        Assert.Equal(1f, go.Transform.LocalPosition.X); // each one-shot ends on its last frame
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutokillDecidesWhetherTheFinishedTweenIsFreedOrKeptForAReplay(bool autokill)
    {
        var go = new GameObject("panel");
        // The tween's settings are filled in before activation, which starts the fade.
        go.SetActive(false);
        var group = go.AddComponent<FadeGroup>();
        var anim = go.AddComponent<UIFadeAnim>();
        anim.time = 0.5f;
        anim.autokill = autokill;
        int completes = 0;
        anim.OnComplete += () => completes++;
        go.SetActive(true);
        Runner.Run(0.8f);
        Assert.Equal(1f, group.Alpha, 3);
        var tween = anim._tween!;
        Assert.Equal(autokill, tween.IsKilled);

        // A marker value: a killed tween leaves 0.3 and one completion, while a kept one runs to 1
        // again and completes twice.
        group.Alpha = 0.3f;
        tween.Restart();
        Runner.Run(0.8f);
        // A kept tween plays again from its start and completes again; a freed one stays dead.
        Assert.Equal(autokill ? 0.3f : 1f, group.Alpha, 3);
        Assert.Equal(autokill ? 1 : 2, completes);
    }
}
