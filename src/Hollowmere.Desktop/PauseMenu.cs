using System.Numerics;
using Hollowmere.Engine.Rendering;
using EngineColor = Hollowmere.Engine.Maths.Color;

namespace Hollowmere.Desktop;

/// <summary>
/// The window's pause menu: Resume, Settings and Quit in a card over the shaded game. The mouse
/// points and clicks; the arrow keys or the pad's D-pad move a visible focus, and Enter, Space or
/// the pad's A press the focused entry. Settings is greyed out where the scene has no settings
/// panel. Screen coordinates are the backend's (pixels, y up).
/// </summary>
internal sealed class PauseMenu
{
    public enum Choice { None, Resume, Settings, Quit }

    private static readonly string[] Captions = ["Resume", "Settings", "Quit"];
    private static readonly Choice[] Choices = [Choice.Resume, Choice.Settings, Choice.Quit];

    private static readonly EngineColor Shade = new(0f, 0f, 0f, 0.45f);
    private static readonly EngineColor Card = new(1f, 1f, 1f, 0.95f);
    private static readonly EngineColor Ink = EngineColor.Hex("#3B2B45");
    private static readonly EngineColor Entry = EngineColor.Hex("#E9E1F2");
    private static readonly EngineColor Focused = EngineColor.Hex("#5B4A7A");
    private static readonly EngineColor Greyed = EngineColor.Hex("#A79FB0");

    private const float CARD_WIDTH = 420f, CARD_HEIGHT = 330f;
    private const float ENTRY_WIDTH = 300f, ENTRY_HEIGHT = 56f, ENTRY_GAP = 14f;

    public bool IsOpen { get; private set; }

    /// <summary>Index of the focused entry.</summary>
    public int Focus { get; private set; }

    /// <summary>Whether the Settings entry can be pressed (the scene has a settings panel).</summary>
    public bool SettingsAvailable { get; set; } = true;

    public void Open()
    {
        IsOpen = true;
        Focus = 0;
    }

    public void Close() => IsOpen = false;

    /// <summary>
    /// One frame of input while open: focus steps, then a press of the focused entry or a click
    /// on one under <paramref name="pointer"/> (backend pixels, y up; null when the mouse did not move).
    /// </summary>
    public Choice Update(int focusStep, bool press, Vector2? pointer, bool click, float screenWidth, float screenHeight)
    {
        if (!IsOpen) return Choice.None;
        if (focusStep != 0)
        {
            int next = Focus;
            // Steps skip a greyed entry, and stop at the ends.
            do next = Math.Clamp(next + Math.Sign(focusStep), 0, Captions.Length - 1);
            while (!Enabled(next) && next > 0 && next < Captions.Length - 1);
            if (Enabled(next)) Focus = next;
        }
        if (pointer is { } p)
        {
            int hit = EntryAt(p, screenWidth, screenHeight);
            if (hit >= 0 && Enabled(hit)) Focus = hit;
        }
        bool clicked = click && pointer is { } at && EntryAt(at, screenWidth, screenHeight) == Focus;
        return press || clicked ? Choices[Focus] : Choice.None;
    }

    private bool Enabled(int index) => Choices[index] != Choice.Settings || SettingsAvailable;

    private static Vector2 CardCorner(float w, float h) => new((w - CARD_WIDTH) * 0.5f, (h - CARD_HEIGHT) * 0.5f);

    private static Vector2 EntryCorner(int index, float w, float h)
    {
        var card = CardCorner(w, h);
        float top = card.Y + CARD_HEIGHT - 100f;
        return new Vector2((w - ENTRY_WIDTH) * 0.5f, top - ENTRY_HEIGHT - index * (ENTRY_HEIGHT + ENTRY_GAP));
    }

    /// <summary>The entry under a point, or −1.</summary>
    public static int EntryAt(Vector2 point, float w, float h)
    {
        for (int i = 0; i < Captions.Length; i++)
        {
            var c = EntryCorner(i, w, h);
            if (point.X >= c.X && point.X <= c.X + ENTRY_WIDTH && point.Y >= c.Y && point.Y <= c.Y + ENTRY_HEIGHT) return i;
        }
        return -1;
    }

    public void Draw(IRenderBackend backend)
    {
        if (!IsOpen) return;
        float w = backend.ScreenWidth, h = backend.ScreenHeight;
        backend.FillRect(Vector2.Zero, new Vector2(w, h), Shade);
        var card = CardCorner(w, h);
        backend.FillRect(card, new Vector2(CARD_WIDTH, CARD_HEIGHT), Card);
        DrawCentered(backend, "Paused", card.Y + CARD_HEIGHT - 30f, 44f, w, Ink);
        for (int i = 0; i < Captions.Length; i++)
        {
            var corner = EntryCorner(i, w, h);
            bool focused = i == Focus;
            backend.FillRect(corner, new Vector2(ENTRY_WIDTH, ENTRY_HEIGHT), focused ? Focused : Entry);
            var ink = !Enabled(i) ? Greyed : focused ? EngineColor.White : Ink;
            DrawCentered(backend, Captions[i], corner.Y + ENTRY_HEIGHT - 12f, 30f, w, ink);
        }
    }

    private static void DrawCentered(IRenderBackend backend, string text, float top, float size, float screenWidth, EngineColor color)
    {
        var measured = backend.MeasureText(text, size);
        backend.DrawText(text, new Vector2(MathF.Round((screenWidth - measured.X) * 0.5f), top), size, color);
    }
}
