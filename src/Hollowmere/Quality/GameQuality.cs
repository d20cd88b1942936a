using Hollowmere.Engine.Core;

namespace Hollowmere.Quality;

/// <summary>Stand-in for the quality manager: it only asks for the frame rate.</summary>
public static class GameQuality
{
    public static int SetupCount { get; private set; }

    public static void SetupQualitySettings()
    {
        SetupCount++;
        World.Current.Time.TargetFrameRate = 60;
    }

    internal static void ResetStandIn() => SetupCount = 0;
}
