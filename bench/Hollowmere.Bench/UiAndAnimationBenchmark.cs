/*
 * Measures three separate costs over one world of animated figures and a HUD. Setup builds both
 * and steps 30 frames, so figures and layout have already run when measuring starts. Frame
 * advances the whole world, while BuildDrawList and HitTest leave it unstepped and work on the HUD
 * as the setup's frames left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.UI;

namespace Hollowmere.Bench;

/// <summary>
/// Frame-time work of the UI and animation layers: a headless frame with 100 walking procedural
/// figures and a HUD of two layout groups with 20 labels, and a pointer hit test through that HUD, and the HUD's draw list.
/// Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiAndAnimationBenchmark
{
    private HeadlessRunner _runner = null!;
    private readonly UiDrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        var controller = new AnimatorController("Walker");
        controller.AddBool("Move");
        controller.AddFloat("Walk_Run", 1f);
        var idle = controller.AddState("Idle");
        var walk = controller.AddState("Walk", 0.5f, pose: new BodyPose(0.1f, 2f, 8f, 30f, 1f));
        walk.PoseScaleParameter = "Walk_Run";
        walk.AddEvent(0f, "Footstep");
        // Idle is added first and walking is reached only through this transition, so each figure
        // needs its Move flag set below.
        controller.AddTransition(idle, walk).When("Move");
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Figure " + i);
            go.AddComponent<ProceduralBody>();
            // All hundred animators share this one controller, and it is assigned before SetBool
            // because it declares the Move parameter.
            go.AddComponent<Animator>().Controller = controller;
            go.GetComponent<Animator>()!.SetBool("Move", true);
        }

        // Set before the canvas is built and the frames run, so the HUD is laid out for a known
        // portrait size; HitTest's point relies on it.
        UiScreen.Size = new Vector2(1080f, 1920f);
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        for (int g = 0; g < 2; g++)
        {
            var holder = canvas.Rect.CreateChild("Inventory " + g);
            holder.SizeDelta = new Vector2(400f, 1000f);
            holder.GameObject.AddComponent<VerticalLayoutGroup>().ControlChildWidth = true;
            for (int i = 0; i < 10; i++)
            {
                var line = holder.CreateChild("Line " + i);
                line.GameObject.AddComponent<UiImage>();
                var label = line.CreateChild("Text").GameObject.AddComponent<UiText>();
                // Numbers run 0, 7, 14 up to 63 in both groups, and the size, space and sprite
                // tags make each label rich text rather than plain digits.
                label.Text = $"<size=48>{i * 7}</size><space=0.2em><sprite=\"Resources_Atlas\" name=\"Wood\">";
            }
        }
        _runner.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public void Frame() => _runner.Step();

    [Benchmark]
    public int BuildDrawList()
    {
        // The same list object is built again on each call instead of a new one being made.
        _drawList.Build();
        return _drawList.Commands.Count;
    }

    /// <summary>
    /// The point is the exact middle of the 1080 by 1920 screen set in Setup.
    /// </summary>
    [Benchmark]
    public bool HitTest() => UiEventSystem.IsPointerOverUi(new Vector2(540f, 960f));
}
