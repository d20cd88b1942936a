using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of the game scene while the player holds the joystick over: the controls
/// read the finger, the avatar walks on the motor, checks its reach for animals every physics
/// tick and animates its figure. The memory column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private ScriptedTouchSource _touch = null!;
    private TouchInput _input = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner();
        _runner.World.Physics.Ground = HeightFieldGround.Flat(4000f);
        _touch = new ScriptedTouchSource();
        _input = new TouchInput(_touch);
        TouchInput.Current = _input;
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.GAME);
        _touch.SetTouch(1, new Vector2(640f, 400f));
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    /// <summary>The finger circles the touch point, so the avatar keeps turning and walking.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        float a = _frame * 0.01f;
        _touch.SetTouch(1, new Vector2(640f + MathF.Cos(a) * 24f, 400f - MathF.Sin(a) * 24f));
        _input.Poll(_runner.FrameTime);
        _runner.Step();
    }
}
