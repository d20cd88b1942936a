/*
 * Runs the demo scene without a window and drives it through scripted touch, mouse and keys. The
 * constructor sets up log capture, inputs and audio before it loads the scene, and Dispose undoes
 * the shared log sink. Frames is the clock of all tests: it polls the inputs, steps the world and
 * then lets a test look at the result. Tests find the demo's components in the active scene, act
 * through input as a player would, and read positions, cameras, sounds and HUD.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Content.Icons;
using Hollowmere.Core;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Content;

/// <summary>The demo island's HUD, cameras, sounds, villagers, boxes and solid world, run headless at 60 frames a second.</summary>
public sealed class DemoFeaturesTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedTouchSource _touch = new();
    private readonly ScriptedKeySource _keys = new();
    private readonly TouchInput _input;
    private readonly KeyboardInput _keyboard;
    /// <summary>
    /// Recording keeps the mixed samples, which the chime test searches for sound.
    /// </summary>
    private readonly HeadlessAudioOutput _audio = new(record: true);
    private readonly List<string> _warnings = new();

    public DemoFeaturesTests()
    {
        // Set before the scene loads, so warnings raised while loading are caught; messages of
        // level Info are ignored.
        Hollowmere.Engine.Diagnostics.Log.Sink = (level, message) => { if (level != Hollowmere.Engine.Diagnostics.LogLevel.Info) _warnings.Add(message); };
        _input = new TouchInput(_touch);
        _keyboard = new KeyboardInput(_keys);
        // The current inputs are static, so they must point to this test's scripted sources before
        // the scene's components run.
        TouchInput.Current = _input;
        KeyboardInput.Current = _keyboard;
        _runner.World.Audio.SetOutput(_audio);
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.DEMO);
        // One frame lets the scene's components start before a test looks them up.
        Frames(1);
    }

    public void Dispose()
    {
        // The sink is shared by the whole process and would otherwise go on writing into this
        // test's list.
        Hollowmere.Engine.Diagnostics.Log.ResetSink();
        _runner.Dispose();
    }

    [Fact]
    public void TheDemoLoadsWithoutWarningsSoEverySpriteItNamesExists() => Assert.Empty(_warnings);

    private T Find<T>() where T : class => _runner.World.Scenes.ActiveScene.FindComponent<T>()!;

    private List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        _runner.World.Scenes.ActiveScene.FindComponents(list);
        return list;
    }

    /// <summary>
    /// Inputs are polled before the step, so a change a test makes is seen in the very next frame.
    /// The callback runs after the step and sees that frame's outcome.
    /// </summary>
    private void Frames(int n, Action? eachFrame = null)
    {
        for (int i = 0; i < n; i++)
        {
            _input.Poll(_runner.FrameTime);
            _keyboard.Poll();
            _runner.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up, so that a second Press of the
    /// same key counts as new.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Hold(key);
        Frames(1);
        _keys.Release(key);
        Frames(1);
    }

    /// <summary>Where a UI element's centre is in window pixels (y down), as the mouse reports it.</summary>
    private static Vector2 WindowPoint(Component element)
    {
        // The scale factor turns canvas units into pixels. Canvas y runs up and window y down, in
        // a window 720 high: a centre 100 pixels from the bottom becomes y 620.
        var rect = element.GetComponent<RectTransform>()!;
        var centre = rect.CanvasRect.Center * rect.Canvas!.ScaleFactor;
        return new Vector2(centre.X, 720f - centre.Y);
    }

    [Fact]
    public void TheHudCountsShowInlineIconsFromTheResourceAtlasAndEverythingIsDrawn()
    {
        var hud = Find<DemoHud>();
        // A sprite that cannot be resolved becomes "(none)", so the comparison fails with a
        // readable list.
        var sprites = hud.Counts.Parsed.Runs.Where(r => r.Kind == TextRunKind.Sprite).Select(r => SpriteAtlasLibrary.Resolve(r)?.ToString() ?? "(none)").ToArray();
        Assert.Equal([$"{GameIcons.RESOURCES_ATLAS}/{GameIcons.RESOURCE_PREFIX}Wood", $"{GameIcons.RESOURCES_ATLAS}/{GameIcons.RESOURCE_PREFIX}Stone"], sprites);
        Assert.StartsWith("5", hud.Counts.Parsed.PlainText, StringComparison.Ordinal);

        var list = new UiDrawList();
        list.Build();
        var drawn = list.Commands.Select(c => c.Graphic.GameObject.Name).ToList();
        Assert.Contains("Counts", drawn);
        Assert.Contains("Camera Button", drawn);
        Assert.Contains("Chime Button", drawn);
        // The villagers' name tags are world canvases, drawn before the screen ones.
        int tags = list.Commands.Count(c => c.IsWorldSpace && c.Graphic is UiText);
        Assert.Equal(3, tags);
        // TakeWhile counts only the commands before the first screen-space one, so a world canvas
        // drawn late would not help to reach six.
        Assert.True(list.Commands.TakeWhile(c => c.IsWorldSpace).Count() >= 6);
        // The joystick is hidden until a drag starts.
        Assert.DoesNotContain("Knob", drawn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCameraKeyAndButtonBlendToTheOverviewAndBack(bool useKey)
    {
        var rig = Find<DemoCameraRig>();
        var camera = Camera.Main!;
        Assert.Equal(rig.Follow.FieldOfView, camera.FieldOfView, 3);
        float closeHeight = camera.Transform.Position.Y;

        // Switches the view by key or by clicking the button; the click needs one frame down and
        // one frame up.
        void Switch()
        {
            if (useKey) { Press(Key.C); return; }
            var at = WindowPoint(Find<DemoHud>().CameraButton);
            _touch.MousePosition = at;
            _touch.MouseLeftDown = true;
            Frames(1);
            _touch.MouseLeftDown = false;
            Frames(1);
        }

        Switch();
        Assert.True(rig.ShowsOverview);
        Assert.True(rig.Brain.IsBlending);
        // Just after the switch the blend is under way, so the field of view lies between the two
        // cameras' values, the overview's being the wider.
        Assert.InRange(camera.FieldOfView, rig.Follow.FieldOfView, rig.Overview.FieldOfView);
        // Two seconds, enough for the blend to end.
        Frames(120);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(rig.Overview.FieldOfView, camera.FieldOfView, 3);
        Assert.True(camera.Transform.Position.Y > closeHeight + 5f, $"overview at {camera.Transform.Position}");

        Switch();
        Assert.False(rig.ShowsOverview);
        Frames(120);
        Assert.Equal(rig.Follow.FieldOfView, camera.FieldOfView, 3);
    }

    [Fact]
    public void ADragThatStartsOnTheButtonDoesNotSteerTheCharacter()
    {
        var walker = Find<DemoWalker>();
        var start = walker.Transform.Position;
        var at = WindowPoint(Find<DemoHud>().CameraButton);
        _touch.MousePosition = at;
        _touch.MouseLeftDown = true;
        Frames(1);
        _touch.MousePosition = at - new Vector2(300f, 200f); // far up and left
        Frames(30);

        // Where the finger went down decides: it remains a UI touch although it has since moved
        // far off the button.
        Assert.True(_input.Fingers[0].StartedOverUi);
        Assert.Equal(Vector2.Zero, walker.Joystick);
        Assert.Null(walker.SteeringFinger);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) < 0.01f);
        Assert.Equal(0f, Find<DemoHud>().Joystick.Alpha);
    }

    [Fact]
    public void ADragElsewhereShowsTheJoystickAndFeedsTheKnobsHandlePos()
    {
        _touch.MousePosition = new Vector2(400f, 400f);
        _touch.MouseLeftDown = true;
        Frames(1);
        // Full deflection is a thirtieth of the window's height, here 24 pixels.
        _touch.MousePosition = new Vector2(400f + 720f / 30f, 400f); // full deflection to the right
        Frames(2);

        Assert.Equal(1f, Find<DemoHud>().Joystick.Alpha);
        // The shader value runs to 0.5 and not to 1: a full push to the right gives 0.5 in X.
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0f), ShaderGlobals.GetVector(ShaderGlobals.HANDLE_POS));
        var joystick = Find<DemoHud>().Joystick.GetComponent<RectTransform>()!;
        var centre = joystick.CanvasRect.Center;
        // The joystick appears where the drag began, not where the finger is now. Its y is turned
        // round, 720 - 400 = 320, and one canvas unit is taken as one pixel.
        Assert.Equal(400f, centre.X, 1);
        Assert.Equal(720f - 400f, centre.Y, 1);
    }

    [Fact]
    public void SpaceChimesThroughTheEffectsGroupOncePerCooldown()
    {
        var sounds = Find<DemoSounds>();
        Press(Key.Space);
        Assert.Equal(1, sounds.Chimes);
        Assert.True(sounds.ChimeSource.IsPlaying);
        Assert.Equal(DemoSounds.EFFECTS_GROUP, sounds.ChimeSource.OutputGroup!.Name);

        Press(Key.Space); // still cooling down
        Assert.Equal(1, sounds.Chimes);
        Assert.True(sounds.ChimeReadiness < 1f);

        // The cooldown is in seconds and the runner makes 60 frames a second; the extra frame
        // makes up for the fraction the cast cuts off.
        Frames((int)(DemoSounds.CHIME_COOLDOWN * 60f) + 1);
        Assert.Equal(1f, sounds.ChimeReadiness);
        Press(Key.Space);
        Assert.Equal(2, sounds.Chimes);

        // The chime is in the mix the output received.
        float loudest = _audio.Recorded.Max(MathF.Abs);
        Assert.True(loudest > 0.05f, $"loudest sample {loudest}");
    }

    [Fact]
    public void VillagersWanderRoundObstaclesOnLandWithFootstepsFromTheirWalkClip()
    {
        var villagers = FindAll<DemoVillager>();
        var rocks = FindAll<SphereCollider>().Where(c => c.GameObject.Name.StartsWith("Rock Collider", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, villagers.Count);
        Assert.NotEmpty(rocks);
        var walked = new HashSet<string>();
        // Starts at the largest float, so the first measurement replaces it.
        float closest = float.MaxValue;
        float lowest = float.MaxValue;

        // Twenty-five seconds, long enough for each villager to arrive at least twice. Distances
        // are taken in each frame, since a short step into a rock would be missed at the end.
        Frames(60 * 25, () =>
        {
            foreach (var v in villagers)
            {
                var p = v.Transform.Position;
                if (v.Animator.CurrentState?.Name == "Walk") walked.Add(v.Name);
                lowest = MathF.Min(lowest, DemoMeshes.HeightAt(p.X, p.Z));
                foreach (var rock in rocks)
                {
                    var c = rock.Transform.Position;
                    // The gap on the ground plane between the villager's centre and the rock's
                    // edge; a negative value means he stood inside it.
                    closest = MathF.Min(closest, new Vector2(p.X - c.X, p.Z - c.Z).Length() - rock.Radius);
                }
            }
        });

        Assert.Equal(3, walked.Count);
        Assert.All(villagers, v => Assert.True(v.Arrivals >= 2, $"{v.Name} arrived {v.Arrivals} times"));
        Assert.All(villagers, v => Assert.True(v.Footsteps >= 10, $"{v.Name} took {v.Footsteps} steps"));
        Assert.True(closest > 0f, $"a villager walked {-closest} into a rock");
        Assert.True(lowest > DemoPhysics.WALKABLE_ABOVE - 0.05f, $"a villager stood on ground {lowest} high");
    }

    [Fact]
    public void ADroppedBoxBouncesThenSettlesOnTheGround()
    {
        var dropper = Find<DemoBoxDropper>();
        Press(Key.B);
        Assert.Equal(1, dropper.Dropped);
        var box = dropper.Boxes.Single();
        bool fell = false, bounced = false;
        Frames(60 * 6, () =>
        {
            float vy = box.Velocity.Y;
            if (vy < -2f) fell = true;
            // An upward speed counts as a bounce only after a fall faster than 2 units a second,
            // so a lift at the drop itself is not taken for one.
            if (fell && vy > 0.3f) bounced = true;
        });

        Assert.True(bounced, "the box never bounced");
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        var p = box.Transform.Position;
        float ground = DemoMeshes.HeightAt(p.X, p.Z);
        // A box lying flat has its centre half its size above the ground. The range allows for
        // sloping ground and a tilted rest.
        Assert.InRange(p.Y - ground, DemoBoxDropper.BOX_SIZE * 0.5f - 0.1f, DemoBoxDropper.BOX_SIZE * 0.9f);
        Assert.Contains("1<size=80%> boxes", Find<DemoHud>().Counts.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCharacterIsStoppedByARockInsteadOfWalkingThroughIt()
    {
        var walker = Find<DemoWalker>();
        var rock = FindAll<SphereCollider>().First(c => c.GameObject.Name == "Rock Collider 0");
        var c = rock.Transform.Position;
        // Placed 4 units before the rock along Z, at the ground's height there, so that the push
        // along positive Z leads straight into it.
        walker.Motor.SetPosition(new Vector3(c.X, DemoMeshes.HeightAt(c.X, c.Z - 4f), c.Z - 4f));
        Frames(2);
        float closest = float.MaxValue;

        _touch.KeyAxis = new Vector2(0f, 1f); // straight at it
        Frames(90, () =>
        {
            var p = walker.Transform.Position;
            closest = MathF.Min(closest, new Vector2(p.X - c.X, p.Z - c.Z).Length());
        });

        // Sphere and capsule touch when their centres are as far apart as both radii together. The
        // two limits around it show that the character neither sank in nor stopped early.
        float touching = rock.Radius + walker.Motor.Capsule.Radius;
        Assert.True(closest > touching - 0.05f, $"came within {closest} of the rock's centre (touching at {touching})");
        Assert.True(closest < touching + 0.3f, $"stopped {closest} from the centre: it never reached the rock");
    }
}
