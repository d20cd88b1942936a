namespace Hollowmere.Engine.Input;

/// <summary>Keys held by a test or the autoplay: <see cref="Hold"/> until <see cref="Release"/>.</summary>
public sealed class ScriptedKeySource : IKeySource
{
    private readonly bool[] _down = new bool[KeyboardInput.KEY_COUNT];

    public void Hold(Key key) => _down[(int)key] = true;

    public void Release(Key key) => _down[(int)key] = false;

    public bool IsDown(Key key) => _down[(int)key];
}
