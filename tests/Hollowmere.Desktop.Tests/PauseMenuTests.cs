/*
 * Drives PauseMenu without a window, by calling Update once per frame with a step, a press, a
 * mouse position and a click. Each test opens the menu first, since a closed one answers None even
 * to a press. Entries are numbered from the top: 0 Resume, 1 Settings, 2 Quit.
 */
using System.Numerics;

namespace Hollowmere.Desktop.Tests;

public class PauseMenuTests
{
    private const float W = 1280f, H = 720f;

    /// <summary>Steps (down +1, up −1) then a press; with and without a settings panel in the scene.</summary>
    [Theory]
    [InlineData(new int[0], true, "Resume")]
    [InlineData(new[] { 1 }, true, "Settings")]
    [InlineData(new[] { 1, 1 }, true, "Quit")]
    [InlineData(new[] { 1, 1, 1, 1 }, true, "Quit")] // stops at the last entry
    [InlineData(new[] { -1, -1 }, true, "Resume")]
    [InlineData(new[] { 1 }, false, "Quit")] // the greyed Settings is stepped over
    [InlineData(new[] { 1, -1 }, false, "Resume")]
    public void TheFocusStepsThroughTheEntriesAndAPressTakesTheFocusedOne(int[] steps, bool settings, string expected)
    {
        var menu = new PauseMenu { SettingsAvailable = settings };
        menu.Open();
        // Moving the focus must not choose anything; only the press below does.
        foreach (int step in steps) Assert.Equal(PauseMenu.Choice.None, menu.Update(step, false, null, false, W, H));

        Assert.Equal(expected, menu.Update(0, true, null, false, W, H).ToString());
    }

    [Fact]
    public void TheMouseFocusesWhatItIsOverAndAClickOnItPressesIt()
    {
        var menu = new PauseMenu();
        menu.Open();
        var overQuit = FindEntry(2);

        Assert.Equal(PauseMenu.Choice.None, menu.Update(0, false, overQuit, false, W, H));
        Assert.Equal(2, menu.Focus);
        // The click at (5, 5) hits no entry, so it chooses nothing although Quit still has the
        // focus.
        Assert.Equal(PauseMenu.Choice.None, menu.Update(0, false, new Vector2(5f, 5f), true, W, H)); // a click beside the entries
        Assert.Equal(PauseMenu.Choice.Quit, menu.Update(0, false, overQuit, true, W, H));

        menu.SettingsAvailable = false;
        menu.Update(0, false, FindEntry(1), true, W, H);
        Assert.Equal(2, menu.Focus); // a greyed entry takes no focus
        menu.Close();
        Assert.Equal(PauseMenu.Choice.None, menu.Update(0, true, null, false, W, H));
    }

    /// <summary>
    /// Scans down the middle of the screen in steps of 4 and returns the first point that EntryAt
    /// assigns to the entry, so the tests hold no layout numbers of their own.
    /// </summary>
    private static Vector2 FindEntry(int index)
    {
        for (float y = 0; y < H; y += 4)
            if (PauseMenu.EntryAt(new Vector2(W / 2, y), W, H) == index) return new Vector2(W / 2, y);
        throw new InvalidOperationException("no entry " + index);
    }
}
