using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Platform;

/// <summary>
/// Draws the ad the local mediation stand-in is "showing" over the whole window, so that on the
/// desktop an interstitial or rewarded ad is seen to take the screen for its few seconds.
/// </summary>
public static class AdOverlay
{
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
        var panel = new Vector2(520f, 200f);
        var corner = new Vector2((w - panel.X) * 0.5f, (h - panel.Y) * 0.5f);
        backend.FillRect(corner, panel, Card, 18f);
        Centered(backend, _title, corner.Y + panel.Y - 40f, 48f, w);
        Centered(backend, _caption, corner.Y + 70f, 24f, w);
    }

    private static void Centered(IRenderBackend backend, string text, float top, float size, float screenWidth)
    {
        var measured = backend.MeasureText(text, size);
        backend.DrawText(text, new Vector2(MathF.Round((screenWidth - measured.X) * 0.5f), top), size, Ink);
    }
}
