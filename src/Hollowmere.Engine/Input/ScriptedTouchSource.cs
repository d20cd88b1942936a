using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>A touch source whose state code sets: tests and the autoplay bot press, drag and lift with it.</summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private readonly List<(int Id, Vector2 Position)> _touches = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool MouseLeftDown { get; set; }

    /// <summary>Window pixels, y growing downward, like a real window reports.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 KeyAxis { get; set; }

    public int TouchCount => _touches.Count;

    public void GetTouch(int index, out int id, out Vector2 position) => (id, position) = _touches[index];

    public void SetTouch(int id, Vector2 position)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id != id) continue;
            _touches[i] = (id, position);
            return;
        }
        _touches.Add((id, position));
    }

    public void LiftTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) { _touches.RemoveAt(i); return; }
    }
}
