using System.Globalization;
using System.Numerics;

namespace Hollowmere.Desktop;

/// <summary>
/// A scripted player for window runs: steps separated by ';' that hold the movement keys
/// ("walk X,Y FRAMES", x right and y up the screen, each -1, 0 or 1), wait ("wait FRAMES"), press
/// a desktop key for one frame ("key escape", "key q") or close the window ("close"). It goes
/// through the same paths as a player at the keyboard; when the last step is done the game runs
/// on untouched and the program says so on its output.
/// </summary>
public sealed class PlayerScript
{
    public enum Kind
    {
        Walk,
        Wait,
        Key,
        Close,
    }

    public readonly record struct Step(Kind Kind, Vector2 Axis, int Frames, string Key);

    public const string DONE = "Script done";

    private readonly Step[] _steps;
    private int _index;
    private int _framesLeft;
    private string? _pressed;

    private PlayerScript(Step[] steps)
    {
        _steps = steps;
        _framesLeft = steps.Length > 0 ? Math.Max(1, steps[0].Frames) : 0;
    }

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>The movement keys the script holds this frame.</summary>
    public Vector2 Axis { get; private set; }

    public bool CloseRequested { get; private set; }

    public bool Finished => _index >= _steps.Length;

    public bool Pressed(string key) => _pressed == key;

    /// <summary>Runs one frame of the current step; true on the frame the last step ends.</summary>
    public bool Advance()
    {
        _pressed = null;
        Axis = Vector2.Zero;
        if (Finished) return false;
        var step = _steps[_index];
        switch (step.Kind)
        {
            case Kind.Walk: Axis = step.Axis; break;
            case Kind.Key: _pressed = step.Key; break;
            case Kind.Close: CloseRequested = true; break;
        }
        if (--_framesLeft > 0) return false;
        _index++;
        if (!Finished) _framesLeft = Math.Max(1, _steps[_index].Frames);
        return Finished;
    }

    /// <summary>Parses a script; on a problem returns null and names the step in <paramref name="error"/>.</summary>
    public static PlayerScript? Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<Step>();
        var parts = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var words = part.Split(' ', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Step? step = words[0] switch
            {
                "walk" when words.Length == 3 && TryAxis(words[1], out var axis) && TryFrames(words[2], out int f) => new Step(Kind.Walk, axis, f, ""),
                "wait" when words.Length == 2 && TryFrames(words[1], out int f) => new Step(Kind.Wait, Vector2.Zero, f, ""),
                "key" when words.Length == 2 && words[1] is "escape" or "q" => new Step(Kind.Key, Vector2.Zero, 1, words[1]),
                "close" when words.Length == 1 => new Step(Kind.Close, Vector2.Zero, 1, ""),
                _ => null,
            };
            if (step == null)
            {
                error = $"--script: '{part}' is not a step (walk X,Y FRAMES | wait FRAMES | key escape | key q | close).";
                return null;
            }
            steps.Add(step.Value);
        }
        if (steps.Count == 0)
        {
            error = "--script: the script has no steps.";
            return null;
        }
        return new PlayerScript(steps.ToArray());
    }

    private static bool TryAxis(string s, out Vector2 axis)
    {
        axis = default;
        var xy = s.Split(',');
        if (xy.Length != 2 || !TryUnit(xy[0], out int x) || !TryUnit(xy[1], out int y)) return false;
        axis = new Vector2(x, y);
        return true;
    }

    private static bool TryUnit(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v is >= -1 and <= 1;

    private static bool TryFrames(string s, out int frames) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames is >= 1 and <= 1_000_000;
}
