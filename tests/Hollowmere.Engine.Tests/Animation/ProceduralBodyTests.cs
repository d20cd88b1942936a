/*
 * Poses a procedural body through an animator at 50 steps a second and measures where its bones,
 * and objects hung on them, end up in the world. Figure builds a controller whose one state holds
 * the pose under test, so the machine starts in it and needs no parameters. Positions are read
 * after stepping, since that is what applies the pose. The last test steps a ClipPlayer, which
 * works without an animator.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tests.Animation;

public class ProceduralBodyTests
{
    private static (HeadlessRunner, Animator, ProceduralBody) Figure(BodyPose pose, bool loop = true, float length = 1f)
    {
        var runner = new HeadlessRunner(1f / 50f);
        var c = new AnimatorController();
        c.AddState("Pose", length, loop, pose);
        var go = new GameObject("Avatar");
        var body = go.AddComponent<ProceduralBody>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (runner, a, body);
    }

    [Fact]
    public void AttachmentsOnTheHeadBobWithTheBody()
    {
        var (runner, _, body) = Figure(new BodyPose(Bob: 0.1f, BobRate: 2f));
        using (runner)
        {
            var sheep = new GameObject("Sheep");
            sheep.Transform.SetParent(body.GetBone(ProceduralBody.HEAD), false);
            sheep.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < 50; i++)
            {
                runner.Step();
                float y = sheep.Transform.Position.Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            // Samples 0.02 s apart can miss the exact peak, so the range may fall a little short
            // of the 0.1 bob but not pass it.
            Assert.InRange(high - low, 0.09f, 0.1001f);
            // At rest the height is 1.2 × 0.86 + 0.3 = 1.332. The lowest sample must match it, so
            // the bob lifts the body and never sinks it.
            Assert.InRange(low, 1.2f * 0.86f + 0.3f - 0.001f, 1.2f * 0.86f + 0.3f + 0.001f); // head height plus the offset at rest
        }
    }

    [Fact]
    public void ABodyBuiltUnderTheFigureAfterItStartedIsPosedFromThen()
    {
        // A figure without a body looks for one again only when the hierarchy changed.
        using var runner = new HeadlessRunner(1f / 50f);
        var c = new AnimatorController();
        c.AddState("Pose", 1f, true, new BodyPose(Bob: 0.1f, BobRate: 2f));
        var figure = new GameObject("Figure");
        figure.AddComponent<Animator>().Controller = c;
        runner.Step(5);

        var model = new GameObject("Model");
        model.Transform.SetParent(figure.Transform, false);
        // These steps let the figure look at the new child while it still has no body, so the body
        // added next has to be found by a later look.
        runner.Step(2);
        var body = model.AddComponent<ProceduralBody>();
        var head = body.GetBone(ProceduralBody.HEAD)!;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            runner.Step();
            low = MathF.Min(low, head.Position.Y);
            high = MathF.Max(high, head.Position.Y);
        }
        Assert.InRange(high - low, 0.09f, 0.1001f);
    }

    [Fact]
    public void AStrikeSwingsTheToolForwardAndBackOverTheClip()
    {
        var (runner, a, body) = Figure(new BodyPose(Strike: 90f), loop: false, length: 1f);
        using (runner)
        {
            var axe = new GameObject("Axe");
            axe.Transform.SetParent(body.GetBone(ProceduralBody.TOOL_HOLDER), false);
            runner.Step();
            float start = axe.Transform.Position.Z;
            runner.Run(0.48f); // mid clip: the arm points forward
            float mid = axe.Transform.Position.Z;
            // Takes the clip to about 1.1 s, past its one-second length.
            runner.Run(0.6f);
            float end = axe.Transform.Position.Z;
            Assert.True(mid > 0.3f && mid - start > 0.2f, $"the axe should reach forward: {start} -> {mid}");
            Assert.Equal(0.04f * 1.2f, end, 3); // back at rest once the clip is over
            // The normalized time may run past 1 after the end, so the cap turns this into a check
            // for at least 1.
            Assert.Equal(1f, MathF.Min(1f, a.NormalizedTime));
        }
    }

    [Fact]
    public void AttachmentsTurnWithTheCharacterAndRaisedArmsHoldThingsOverTheHead()
    {
        var (runner, _, body) = Figure(new BodyPose(ArmsUp: 1f));
        using (runner)
        {
            runner.Step();
            var hand = body.GetBone(ProceduralBody.HAND_LEFT)!;
            var head = body.GetBone(ProceduralBody.HEAD)!;
            Assert.True(hand.Position.Y > head.Position.Y);

            // The hand's sideways offset turns into z, so its x must equal the body's own 5.
            body.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            body.Transform.Position = new Vector3(5f, 0f, 0f);
            runner.Step();
            // The left hand sat at -x of the body; turned a quarter it is at +z.
            Assert.Equal(5f, hand.Position.X, 3);
            Assert.True(hand.Position.Z > 0.2f);
        }
    }

    [Fact]
    public void BonesAreFoundByNameAndUnknownNamesGiveNone()
    {
        var (runner, _, body) = Figure(default);
        using (runner)
        {
            Assert.Equal(10, body.Bones.Count);
            // The tool holder hangs under the right hand, which is how a tool follows the arm in
            // the strike test.
            Assert.Same(body.GetBone(ProceduralBody.HAND_RIGHT), body.GetBone(ProceduralBody.TOOL_HOLDER)!.Parent);
            Assert.Null(body.GetBone("Tail"));
        }
    }

    [Fact]
    public void AClipPlayerRunsAClipToItsEnd()
    {
        using var runner = new HeadlessRunner(0.1f);
        var go = new GameObject("Chest");
        var player = go.AddComponent<ClipPlayer>();
        // The second argument is the progress through the clip: at 1 the lid angle is -90.
        player.AddClip(new ProceduralClip("Open", 0.5f, false, (t, n) => t.LocalEulerAngles = new Vector3(-90f * n, 0f, 0f)));
        Assert.False(player.Play("Close"));
        Assert.True(player.Play("Open"));
        runner.Step(3);
        Assert.True(player.IsPlaying);
        // Six steps make 0.6 s, past the 0.5 s clip, so playing must have stopped with the final
        // pose in place.
        runner.Step(3);
        Assert.False(player.IsPlaying);
        // An angle of -90 may read back as 270; DeltaAngle brings both to -90 before the
        // comparison.
        Assert.Equal(-90f, Mathx.DeltaAngle(0f, go.Transform.LocalEulerAngles.X), 2);
    }
}
