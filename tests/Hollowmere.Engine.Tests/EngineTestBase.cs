using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;

namespace Hollowmere.Engine.Tests;

/// <summary>
/// A fresh headless world per test, stepped at 60 frames a second. Exceptions thrown by
/// components fail the test instead of being logged.
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        Runner = new HeadlessRunner(1f / 60f);
        World.ExceptionHandler = static (_, e) => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    protected HeadlessRunner Runner { get; }
    protected World World => Runner.World;

    public virtual void Dispose() => Runner.Dispose();
}

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Tag = "";
    public Action<Recorder>? OnUpdateAction;
    public Action<Recorder>? OnStartAction;

    private void Write(string what) => Journal?.Add(Tag + ":" + what);

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); OnStartAction?.Invoke(this); }
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update() { Write("Update"); OnUpdateAction?.Invoke(this); }
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}

/// <summary>A component with no update hooks, to check it stays out of the update lists.</summary>
public class Plain : Component { }
