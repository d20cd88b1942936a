namespace Hollowmere.Desktop.Tests;

/// <summary>A test that opens the game window in a child process; skipped with a message where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.TryFind(out var problem))
            Skip = "No display for the window test (" + problem + ")";
    }
}
