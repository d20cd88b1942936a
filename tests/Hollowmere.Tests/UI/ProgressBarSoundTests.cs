/*
 * Checks that setting the character progress bar plays its fill sound at a pitch that climbs with
 * the progress, using a recording sound in place of the game's own.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.UI;

public class ProgressBarSoundTests : GameTest
{
    [Theory]
    [InlineData(0f, 0, 1f)]
    [InlineData(0.5f, 1, 1.25f)]
    [InlineData(1f, 1, 2f)]
    public void TheFillSoundRisesWithTheProgressAndIsSilentAtZero(float progress, int plays, float pitch)
    {
        // Both sounding rows fit 1 plus the progress squared: 0.5 gives 1.25 and 1 gives 2.
        LoadGame();
        var sound = new RecordingSound { Source = new GameObject("Source", Runner.World).AddComponent<Hollowmere.Engine.Audio.AudioSource>() };
        // A known start value lets the silent row show that the pitch was left alone.
        sound.Source.Pitch = 1f;
        The.Sounds!.progressBar = sound;
        The.UIWorldCanvas!.characterProgressBar!.SetProgress(Vector3.Zero, progress, Color.White);
        Assert.Equal(plays, sound.Plays);
        Assert.Equal(pitch, sound.Source.Pitch, 3);
    }

    /// <summary>A fill sound that hands out one real source and counts its plays.</summary>
    private sealed class RecordingSound : Hollowmere.Audio.SoundEffect
    {
        public int Plays;
        public Hollowmere.Engine.Audio.AudioSource? Source;

        public override Hollowmere.Engine.Audio.AudioSource? Play(float volumeMultiplier = 1f)
        {
            Plays++;
            return Source;
        }
    }
}
