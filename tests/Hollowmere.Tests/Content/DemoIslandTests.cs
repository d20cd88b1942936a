/*
 * Drives the demo island scene headlessly through scripted touch, mouse and key input and checks
 * what is drawn and where the character goes. The constructor connects the input, registers the
 * scenes and loads the demo, so a test begins with a loaded scene but no step run. Tests change
 * the scripted source, then call Frames, which steps the world and draws the result into the
 * recording backend. Assertions read that backend, the main camera or the walker found in the
 * active scene.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Content;

public sealed class DemoIslandTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedTouchSource _touch = new();
    private readonly TouchInput _input;
    private readonly HeadlessRenderBackend _backend = new();
    private readonly SceneRenderer _renderer = new();

    public DemoIslandTests()
    {
        _input = new TouchInput(_touch);
        // The static current input is the same object Frames polls, so code reading it sees the
        // scripted source.
        TouchInput.Current = _input;
        // Registration comes first because the scene is then loaded by its name.
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.DEMO);
    }

    public void Dispose() => _runner.Dispose();

    private Transform Character => _runner.World.Scenes.ActiveScene.FindComponent<DemoWalker>()!.Transform;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Input is polled ahead of each step, so the step acts on the values the test has just
            // set.
            _input.Poll(_runner.FrameTime);
            _runner.Step();
        }
        // Drawing happens once, after the last step: Frames(480) advances 480 steps but renders
        // one picture.
        _backend.BeginFrame();
        _renderer.Render(_backend);
        _backend.EndFrame();
    }

    [Fact]
    public void TheFirstFrameShowsIslandSeaCharacterAndHint()
    {
        Frames(1);

        var drawn = _backend.Draws.Select(d => d.Renderer.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "Sea", "Island", "Rocks", "Body", "Character Shadow", "Foam" }, drawn);
        Assert.Contains(_backend.Draws, d => d.Renderer.Name.StartsWith("Tree ", StringComparison.Ordinal));
        Assert.Contains(_backend.Texts, t => t.Text.Contains("WASD", StringComparison.Ordinal));
        Assert.Equal(DemoIsland.CORRUPTION_RADIUS, _backend.LastScene!.Value.Radius);
        // Blended things (the shadow, the foam) come after every opaque one.
        int firstTransparent = _backend.Draws.ToList().FindIndex(d => d.Material.IsTransparent);
        // FindIndex gives -1 when nothing is transparent and 0 when no opaque draw precedes it;
        // both fail here.
        Assert.True(firstTransparent > 0);
        Assert.All(_backend.Draws.Skip(firstTransparent), d => Assert.True(d.Material.IsTransparent));
    }

    [Theory]
    [InlineData(0f, 1f)]   // W: up the screen is +z
    [InlineData(1f, 0f)]   // D: right is +x
    [InlineData(-1f, -1f)] // A + S
    public void KeysWalkTheCharacterTheWayTheScreenShows(float x, float y)
    {
        Frames(1);
        var start = Character.Position;

        _touch.KeyAxis = new Vector2(x, y);
        Frames(30);

        // Both points through the camera as it is now: it has followed the character meanwhile.
        var screenStart = Camera.Main!.WorldToScreenPoint(start);
        var moved = Character.Position - start;
        var expected = Vector3.Normalize(new Vector3(x, 0f, y));
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0f }), expected) > 0.99f, $"moved {moved}");
        // Thirty steps at 60 a second make 2.5 units. The diagonal row has the same range, so a
        // key axis of length 1.41 must not walk faster, which would make about 3.5.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 2f, 2.6f); // 5 units a second for half a second
        var screenNow = Camera.Main!.WorldToScreenPoint(Character.Position);
        // An axis left at 0 is skipped, since its sign test would demand a projected difference of
        // exactly 0.
        if (y != 0f) Assert.Equal(MathF.Sign(y), MathF.Sign(screenNow.Y - screenStart.Y));
        if (x != 0f) Assert.Equal(MathF.Sign(x), MathF.Sign(screenNow.X - screenStart.X));
    }

    [Fact]
    public void AMouseDragOfAThirtiethOfTheScreenIsFullSpeedAndTheCharacterStaysOnTheIsland()
    {
        Frames(1);
        _touch.MouseLeftDown = true;
        _touch.MousePosition = new Vector2(640f, 360f);
        // The press is seen at the centre first, so the 24 pixels moved next (720 / 30) count as a
        // drag from there.
        Frames(1);
        _touch.MousePosition = new Vector2(640f + 720f / 30f, 360f); // drag right
        Frames(60 * 8);

        var walker = _runner.World.Scenes.ActiveScene.FindComponent<DemoWalker>()!;
        Assert.Equal(new Vector2(1f, 0f), walker.Joystick);
        var p = Character.Position;
        // The shore's distance depends on direction, so it is taken at the character's own angle
        // around the origin.
        float shore = DemoMeshes.ShoreRadius(MathF.Atan2(p.Z, p.X));
        Assert.True(new Vector2(p.X, p.Z).Length() <= shore * 0.9f + 1e-3f, $"walked into the sea at {p}");
        Assert.True(p.Y > 0.05f, $"still above the water (sea level 0) at {p}");
    }
}
