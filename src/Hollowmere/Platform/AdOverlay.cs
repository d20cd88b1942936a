using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Platform;

/// <summary>
/// Draws the ad the local mediation stand-in is "showing" over the whole window, so that on the
/// desktop an interstitial or rewarded ad is seen to take the screen for its few seconds: a card
/// with the placement, the seconds left and a close button. Closing a rewarded ad early forfeits
/// its reward, as on a phone. The game keeps running (and saving) under it.
/// </summary>
public static class AdOverlay
{
    public static readonly Vector2 PanelSize = new(520f, 240f);
    public const float CLOSE_SIZE = 44f;
    private static readonly Color CloseFill = Color.Hex("#3B2B45");
    private static readonly Color CloseInk = Color.Hex("#FFF6E8");
    private static readonly string[] Countdowns = new string[64];
    private static readonly string[] RewardCountdowns = new string[64];

    private static readonly Color Shade = new(0.05f, 0.04f, 0.08f, 0.92f);
    private static readonly Color Card = Color.Hex("#FFF6E8");
    private static readonly Color Ink = Color.Hex("#3B2B45");

    private static string _shownPlacement = "";
    private static string _caption = "";
    private static string _title = "";

    public static void Draw(IRenderBackend backend)
    {
        if (PublisherPlatform.Mediation is not LocalAdMediation { Showing: { } showing }) return;
        if (!ReferenceEquals(showing.Placement, _shownPlacement))
        {
            // Built once per ad, not per frame.
            _shownPlacement = showing.Placement;
            _title = showing.Format == AdFormat.Rewarded ? "Rewarded ad" : "Advertisement";
            _caption = "placement " + showing.Placement;
        }

        float w = backend.ScreenWidth, h = backend.ScreenHeight;
        backend.FillRect(Vector2.Zero, new Vector2(w, h), Shade);
        var panel = PanelSize;
        var corner = Corner(w, h);
        backend.FillRect(corner, panel, Card, 18f);
        Centered(backend, _title, corner.Y + panel.Y - 40f, 48f, w);
        Centered(backend, _caption, corner.Y + 110f, 24f, w);
        Centered(backend, CountdownText(showing.Format == AdFormat.Rewarded, ((LocalAdMediation)PublisherPlatform.Mediation).ShowingSecondsLeft), corner.Y + 62f, 26f, w);

        var close = CloseCorner(w, h);
        backend.FillRect(close, new Vector2(CLOSE_SIZE), CloseFill, CLOSE_SIZE * 0.5f);
        var x = backend.MeasureText("X", 28f);
        backend.DrawText("X", new Vector2(MathF.Round(close.X + (CLOSE_SIZE - x.X) * 0.5f), close.Y + CLOSE_SIZE - 8f), 28f, CloseInk);
    }

    /// <summary>A press at <paramref name="point"/> (window pixels, y down) on the close button closes the ad; true when it did.</summary>
    public static bool HandlePress(Vector2 point, float screenWidth, float screenHeight)
    {
        if (PublisherPlatform.Mediation is not LocalAdMediation { Showing: not null } mediation) return false;
        // The backend draws with y up; the press comes with y down.
        var close = CloseCorner(screenWidth, screenHeight);
        float y = screenHeight - point.Y;
        if (point.X < close.X || point.X > close.X + CLOSE_SIZE || y < close.Y || y > close.Y + CLOSE_SIZE) return false;
        mediation.CloseShowing();
        return true;
    }

    private static Vector2 Corner(float w, float h) => new((w - PanelSize.X) * 0.5f, (h - PanelSize.Y) * 0.5f);

    private static Vector2 CloseCorner(float w, float h)
    {
        var corner = Corner(w, h);
        return new Vector2(corner.X + PanelSize.X - CLOSE_SIZE - 12f, corner.Y + PanelSize.Y - CLOSE_SIZE - 12f);
    }

    /// <summary>"Reward in 3 s" or "Closes in 3 s"; the texts are made once per second value.</summary>
    public static string CountdownText(bool rewarded, float secondsLeft)
    {
        int s = Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, Countdowns.Length - 1);
        var table = rewarded ? RewardCountdowns : Countdowns;
        return table[s] ??= (rewarded ? "Reward in " : "Closes in ") + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
    }

    private static void Centered(IRenderBackend backend, string text, float top, float size, float screenWidth)
    {
        var measured = backend.MeasureText(text, size);
        backend.DrawText(text, new Vector2(MathF.Round((screenWidth - measured.X) * 0.5f), top), size, Ink);
    }
}
