namespace Hollowmere.Engine.Input;

/// <summary>Which keys a platform reports held down this frame; <see cref="KeyboardInput"/> turns it into presses.</summary>
public interface IKeySource
{
    bool IsDown(Key key);
}
