using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of a busy scene: 1,000 components that update every frame (each also
/// running a routine) and 500 looping tweens. The memory column must read 0 B: steady-state
/// frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Spinner " + i);
            go.Transform.LocalPosition = new Vector3(i % 40, 0f, i / 40);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Bobber " + i);
            go.Transform.TweenLocalMoveY(1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        _runner.Step(120); // let starts, routines and tweens settle
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public void Frame() => _runner.Step();

    private sealed class Spinner : Component
    {
        private static readonly WaitSeconds Pause = new(0.25f);
        private float _angle;

        protected override void Start() => StartRoutine(Blink());

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * 0.0174533f);
        }

        private System.Collections.IEnumerator Blink()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
            }
        }
    }
}
