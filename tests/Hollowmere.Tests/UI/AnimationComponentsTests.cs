/*
 * Checks the UI animation components by stepping a headless game and reading scale, position,
 * alpha and events at chosen moments. The from-to tests fix the frame at an eighth of a second, so
 * values can be worked out by counting frames; the element tests run for spans of seconds instead.
 * Components that play on enable are put on an inactive object, configured and then activated,
 * because activation starts them with whatever settings they have by then.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Support;
using Hollowmere.UI.Animation;

namespace Hollowmere.Tests.UI;

public class FromToTests : GameTest
{
    public FromToTests() => Runner.FrameTime = 0.125f; // whole steps land on whole frames

    /// <summary>
    /// Adds the component while its object is inactive, so configure runs before the component is
    /// enabled. On an active object it would begin with its default loops, duration and range.
    /// </summary>
    private static T Make<T>(Action<T> configure) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        configure(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void AYoyoScaleGrowsForOneStepShrinksForTheNextThenStopsWithOneFinalEvent()
    {
        int done = 0, steps = 0;
        var s = Make<FromToScale>(c =>
        {
            c.loops = 2;
            c.duration = 1f;
            c.from = Vector3.Zero;
            c.to = Vector3.One;
            c.ease = PennerEasing.Linear;
            c.onAllLoopsCompleted += () => done++;
            c.onLoopCompleted += () => steps++;
        });
        // Two loops of 1 s each: a yoyo's way back counts as a loop of its own.
        Assert.Equal(2f, s.GetTotalDuration());
        Runner.Step(5); // 4 steps of the timer have run: the last applied value is t = 0.5
        Assert.Equal(0.5f, s.Transform.LocalScale.X, 3);
        // Nine frames are eight timer steps, 8 × 0.125 = 1 s, the end of the growing pass.
        Runner.Step(4);
        Assert.Equal(1f, s.Transform.LocalScale.X, 3); // the second step starts from the top
        // Thirteen frames are twelve timer steps, 1.5 s, so the shrinking pass is half done.
        Runner.Step(4);
        Assert.Equal(0.5f, s.Transform.LocalScale.X, 3); // and shrinks
        Runner.Step(20);
        // Two passes raise the per-loop event once: the last pass raises only the all-loops event.
        Assert.Equal((1, 1), (done, steps));
        Assert.Equal(2, s.loopsPassed);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    public void EndlessTimersNeverFinishAndZeroLoopsNeverMove(int loops, int expectedDone)
    {
        int done = 0;
        var m = Make<FromToMove>(c =>
        {
            c.loops = loops;
            c.duration = 0.5f;
            c.from = Vector3.Zero;
            c.to = new Vector3(4, 0, 0);
            c.onAllLoopsCompleted += () => done++;
        });
        // 40 frames are 5 s, about ten passes of 0.5 s, so asking for more than five leaves a wide
        // margin.
        Runner.Step(40);
        Assert.Equal(expectedDone, done);
        if (loops == 0) Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        else Assert.True(m.loopsPassed > 5);
    }

    [Theory]
    [InlineData(FromToAnimation.LoopType.Yoyo, 0f)]
    [InlineData(FromToAnimation.LoopType.Restart, 10f)]
    public void FastForwardLeavesAYoyoAtItsStartAndARestartAtItsEnd(FromToAnimation.LoopType type, float expected)
    {
        int done = 0;
        var m = Make<FromToMove>(c =>
        {
            // With an odd count, a yoyo played to its end would finish on a forward pass at 10.
            // The expected 0 therefore shows that the skip goes to the start value and does not
            // replay the remaining passes.
            c.loops = 3;
            c.duration = 1f;
            c.loopType = type;
            c.to = new Vector3(10, 0, 0);
            c.onAllLoopsCompleted += () => done++;
        });
        // Stops early in the first pass, so the final position and the single completion event
        // come from the skip.
        Runner.Step(3);
        m.FastForward();
        Assert.Equal(expected, m.Transform.LocalPosition.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AFadeWithoutItsRendererRemovesItselfAndOneWithItDrivesTheAlpha()
    {
        var missing = Make<FromToFade>(c => c.rendererType = FromToFade.RendererType.CanvasGroup);
        Runner.Step();
        // Make returned a real reference, so this relies on the component's own == treating a
        // destroyed component as null. Assert.Null would look at the reference and fail.
        Assert.True(missing == null);

        // Built by hand and not with Make, because the image must be on the object before the fade
        // is enabled; without it the fade would remove itself as above.
        var go = new GameObject("img");
        go.SetActive(false);
        var image = go.AddComponent<UiImage>();
        var fade = go.AddComponent<FromToFade>();
        fade.rendererType = FromToFade.RendererType.UIImage;
        fade.loops = 1;
        fade.duration = 1f;
        fade.ease = PennerEasing.Linear;
        fade.from = 0f;
        fade.to = 1f;
        go.SetActive(true);
        // Four timer steps of 0.125 s take the linear fade halfway, to 0.5.
        Runner.Step(5);
        Assert.Equal(0.5f, image.Color.A, 3);
    }

    [Fact]
    public void TheSpringOvershootsAndSettles()
    {
        var spring = PennerEasings.Get(PennerEasing.Spring);
        Assert.Equal(0f, spring(0f, 1f, 0f), 3);
        Assert.Equal(1f, spring(0f, 1f, 1f), 3);
        float max = 0f;
        // Samples the curve in steps of 0.01 to find its peak. Rounding may end the loop just
        // short of 1, which does no harm as the end value is checked separately.
        for (float t = 0f; t <= 1f; t += 0.01f) max = MathF.Max(max, spring(0f, 1f, t));
        Assert.True(max > 1f);
    }
}

public class UIElementAnimationTests : GameTest
{
    [Fact]
    public void AFadeAnimPlaysWhenEnabledAndIsKilledWhenDisabled()
    {
        var go = new GameObject("panel");
        go.SetActive(false);
        var group = go.AddComponent<FadeGroup>();
        var anim = go.AddComponent<UIFadeAnim>();
        anim.time = 0.5f;
        int completes = 0;
        anim.OnComplete += () => completes++;
        go.SetActive(true);
        // No frame has run yet, so enabling itself must set the start alpha; otherwise the panel
        // would flash at full opacity.
        Assert.Equal(0f, group.Alpha);
        Runner.Run(0.6f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1, completes);

        go.SetActive(false);
        go.SetActive(true);
        // 0.1 s into a 0.5 s fade the tween is still running, so disabling has a live one to kill.
        Runner.Run(0.1f);
        go.SetActive(false);
        Assert.Null(anim._tween);
    }

    [Fact]
    public void ReEnablingAContinuousBobDoesNotRestartIt()
    {
        var go = new GameObject("hint");
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        var bob = go.AddComponent<UIUpDownAnim>();
        bob.moveTo = new Vector2(0f, 20f);
        bob.time = 1f;
        go.SetActive(true);
        Runner.Run(0.5f);
        // Halfway through the move, keeps both the tween and the height: the same tween object
        // alone would not rule out a jump back to the start.
        var first = bob._tween;
        float y = rect.AnchoredPosition.Y;
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(first, bob._tween);
        Assert.Equal(y, rect.AnchoredPosition.Y, 3); // not put back to the start
    }

    [Fact]
    public void PressDragOffBackOnAndReleaseShrinksRestoresShrinksAndRestores()
    {
        var go = new GameObject("button");
        go.AddComponent<RectTransform>();
        var press = go.AddComponent<UIButtonScaleAnim>();
        var data = new PointerEventData();
        var seen = new List<float>();
        // Waits 0.3 s for the scale to come to rest, then rounds to two decimals so the list can
        // be compared exactly.
        void Settle() { Runner.Run(0.3f); seen.Add(MathF.Round(go.Transform.LocalScale.X, 2)); }

        press.OnPointerDown(data); Settle();
        press.OnPointerExit(data); Settle();
        // Coming back shrinks the button again because the press is still held; the release below
        // ends the hold.
        press.OnPointerEnter(data); Settle();
        press.OnPointerUp(data); Settle();
        Assert.Equal([0.9f, 1f, 0.9f, 1f], seen);
        press.OnPointerExit(data); Settle(); // not held: leaving does nothing
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void TheBreathingPulseStopsBackAtItsOwnScale()
    {
        var go = new GameObject("cta");
        go.SetActive(false);
        // A scale other than 1 tells a return to the object's own scale from a reset to 1.
        go.Transform.LocalScale = new Vector3(2f);
        var pulse = go.AddComponent<YoYoUIButton>();
        pulse.relative = true;
        go.SetActive(true);
        Runner.Run(0.2f);
        Assert.True(go.Transform.LocalScale.X > 2f);
        pulse.Stop();
        // Read with no frame after Stop, so the scale must be restored within the call.
        Assert.Equal(2f, go.Transform.LocalScale.X);
        Assert.False(pulse.playing);
    }

    [Fact]
    public void FadeInOutHoldsThenFadesAndReplaysOnTheNextEnable()
    {
        var go = new GameObject("toast");
        go.SetActive(false);
        var image = go.AddComponent<UiImage>();
        var fade = go.AddComponent<FadeInOut>();
        fade.delayIn = 0.2f;
        fade.keepVisibleFor = 1f;
        go.SetActive(true);
        Assert.Equal(0f, image.Color.A);
        // 0.6 s lies past the delay and the fade-in; the further second below lies past the hold
        // and the fade-out.
        Runner.Run(0.6f);
        Assert.Equal(1f, image.Color.A, 3);
        Runner.Run(1f);
        Assert.Equal(0f, image.Color.A, 3);

        // The alpha ended at 0, so reaching 1 again takes a full replay, delay included.
        go.SetActive(false);
        go.SetActive(true);
        Runner.Run(0.6f);
        Assert.Equal(1f, image.Color.A, 3);
    }
}
