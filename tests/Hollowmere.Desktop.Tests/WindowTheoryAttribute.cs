namespace Hollowmere.Desktop.Tests;

/// <summary>A table of window tests; skipped with a message where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.TryFind(out var problem))
            Skip = "No display for the window test (" + problem + ")";
    }
}
