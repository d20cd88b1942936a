/*
 * Checks the rules a SoundEffect applies when it is played: minimum delay, cap on voices, choice
 * of clip, volume, pitch, start delay and 3D settings. Play returns the source it used, or null
 * when the play is refused, while the 3D tests look the source up in the manager's pools. Time
 * moves only when a test steps the runner, at 60 steps a second, so plays without a step between
 * them happen at the same moment. Tests on exact timing read the recorded output, which runs at
 * 48000 frames a second.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Maths;
using Hollowmere.Util;

namespace Hollowmere.Tests.Audio;

public class SoundEffectTests : AudioTest
{
    [Fact]
    public void APlayWithinTheMinimumDelayIsDroppedAndDoesNotMoveTheClock()
    {
        var e = Effect(1, 0.05f);
        e.minDelay = 0.2f;
        Assert.NotNull(e.Play(1f));
        float first = e.lastPlayTime;

        Runner.Step(6); // 0.1 s
        Assert.Null(e.Play(1f));
        // The delay counts from the last play that was heard. If the refused one had moved the
        // clock, the play at 0.2 s would be only 0.1 s after it and would be refused too.
        Assert.Equal(first, e.lastPlayTime);

        Runner.Step(6); // 0.2 s after the first
        Assert.NotNull(e.Play(1f));
    }

    [Fact]
    public void AFreshEffectPlaysAtTheVeryStartOfTheGame()
    {
        var e = Effect(1);
        // The game clock is still near zero here. An effect that has not played must not look as
        // if it had played at time zero, or this delay would silence it for five seconds.
        e.minDelay = 5f;
        Assert.NotNull(e.Play(1f));
    }

    [Fact]
    public void DontPlayRefusesPastTheCapUntilAVoiceEnds()
    {
        var e = Effect(1, 0.5f);
        e.concurrentLimit = SoundEffect.ConcurrentLimit.DontPlay;
        e.maxConcurrentSounds = 2;
        Assert.NotNull(e.Play(1f));
        Assert.NotNull(e.Play(1f));
        Assert.Null(e.Play(1f));

        // The clips last 0.5 s, so after 0.6 s both voices have ended and there is room under the
        // cap.
        Seconds(0.6f);
        Assert.NotNull(e.Play(1f));
    }

    [Fact]
    public void RestartOldestReusesThePlayingSourceWithTheNewClip()
    {
        var e = Effect(2);
        e.concurrentLimit = SoundEffect.ConcurrentLimit.RestartOldest;
        var a = e.Play(0, 1f)!;
        // The source has to advance before the second play; otherwise the check that it went back
        // to sample 0 would prove nothing. No cap is set in this test, and the second play already
        // takes over the first voice, so the cap in force is one.
        Runner.Step(6);
        Assert.True(a.TimeSamples > 0);

        var b = e.Play(1, 1f);
        Assert.Same(a, b);
        Assert.Same(e.clips[1], b!.Clip);
        Assert.Equal(0, b.TimeSamples);
        Assert.Single(Manager.audioSources);
    }

    [Fact]
    public void RestartOldestPicksTheVoiceThatHasPlayedLongest()
    {
        // With clips of 2 s, none ends by itself during the 20 steps. The pause between the two
        // plays gives the voices different ages, which is what the choice of the oldest goes by.
        var e = Effect(1, 2f);
        e.concurrentLimit = SoundEffect.ConcurrentLimit.RestartOldest;
        e.maxConcurrentSounds = 2;
        var first = e.Play(1f);
        Runner.Step(10);
        var second = e.Play(1f);
        Runner.Step(10);
        Assert.NotSame(first, second);
        Assert.Same(first, e.Play(1f));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RestartOldestOnlyTakesOverASourceOfTheSamePool(bool first3D, bool second3D)
    {
        var e = Effect(1, 2f);
        e.concurrentLimit = SoundEffect.ConcurrentLimit.RestartOldest;
        List<AudioSource> Pool(bool is3D) => is3D ? Manager.audioSources3D : Manager.audioSources;
        void Play(bool is3D) { if (is3D) e.Play3D(new Vector3(3f, 0f, 0f)); else e.Play(1f); }

        Play(first3D);
        var first = Assert.Single(Pool(first3D));
        Runner.Step(10);
        int played = first.TimeSamples;
        Assert.True(played > 0);

        Play(second3D);
        // Single also fails if a takeover in the same pool left two voices of this effect playing.
        var second = Assert.Single(Pool(second3D), s => s.IsPlaying && Manager.sourceEffectMap[s] == e);
        Assert.Equal(first3D == second3D, ReferenceEquals(first, second));
        // A play in the other pool leaves the first voice running on; one in the same pool restarts it.
        Assert.True(first.IsPlaying);
        // No step follows the second play, so a restarted source stands at the beginning, below
        // the position noted earlier, while an untouched one still stands exactly at it.
        Assert.Equal(first3D == second3D, first.TimeSamples < played);
        Assert.Equal(second3D ? 1f : 0f, second.SpatialBlend);
    }

    [Fact]
    public void SequentialModeStaysOnTheLastClipAndStartsOverAfterAPause()
    {
        var e = Effect(3, 0.01f);
        e.mode = SoundEffect.Mode.SequentialAutoReset;
        // The plays in the loop are 0.1 s apart, well inside this reset time, so the index climbs
        // to the last clip and stays there instead of wrapping round.
        e.sequentialResetTime = 1f;
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            e.Play(1f);
            seen.Add(e.lastIndex);
            Runner.Step(6);
        }
        Assert.Equal([0, 1, 2, 2, 2], seen);

        // With the 0.1 s stepped at the end of the loop, the pause comes to 1.1 s, just over the
        // reset time.
        Seconds(1f);
        e.Play(1f);
        Assert.Equal(0, e.lastIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void RandomNonLastNeverRepeatsWhenItHasAChoice(int clipCount)
    {
        GameRandom.Sounds = new Random(7);
        var e = Effect(clipCount, 0.01f);
        e.mode = SoundEffect.Mode.RandomNonLast;
        // With a cap of zero, all fifty plays go through although no time passes between them; a
        // refused play would leave lastIndex unchanged and look like a repeat.
        e.maxConcurrentSounds = 0;
        int last = -1;
        for (int i = 0; i < 50; i++)
        {
            e.Play(1f);
            Assert.InRange(e.lastIndex, 0, clipCount - 1);
            // A single clip has to repeat, so only its range is checked. The starting value of -1
            // matches no index, so the first pick passes.
            if (clipCount > 1) Assert.NotEqual(last, e.lastIndex);
            last = e.lastIndex;
        }
    }

    [Fact]
    public void ASeededRunPicksTheSameClipsAndPitchesWithoutShiftingTheGamesPicks()
    {
        var e = Effect(4, 0.01f);
        e.maxConcurrentSounds = 0;
        e.pitchRange = true;
        e.pitchSlider = new System.Numerics.Vector2(0.8f, 1.2f);
        // The random start delay adds another draw per play. It is not compared itself, but its
        // draws must repeat as well for the later clips and pitches to match.
        e.playDelayed = true;
        e.playDelayedSlider = new System.Numerics.Vector2(0f, 0.5f);

        (List<(int Clip, float Pitch)> Sounds, int GamePick) Run(bool withSounds)
        {
            // Reseeding starts both the sounds' picks and the game's shared generator again from a
            // known point.
            GameRandom.Reseed(11);
            var heard = new List<(int, float)>();
            for (int i = 0; withSounds && i < 20; i++)
            {
                var source = e.Play(1f)!;
                heard.Add((e.lastIndex, source.Pitch));
            }
            // The shared generator's first number after the sounds. It must be the same as in a
            // run without sounds, which shows that playing them draws nothing from the game's own
            // sequence.
            return (heard, GameRandom.Shared.Next());
        }

        var first = Run(withSounds: true);
        var again = Run(withSounds: true);
        Assert.Equal(first.Sounds, again.Sounds);
        // Without this, a run that picked the same clip and pitch twenty times would pass the
        // comparison above.
        Assert.True(first.Sounds.Select(s => s.Clip).Distinct().Count() > 1 && first.Sounds.Select(s => s.Pitch).Distinct().Count() > 1, "the picks vary within a run");
        Assert.Equal(Run(withSounds: false).GamePick, first.GamePick);
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0f, false, 0f)]   // sounds off in the settings
    [InlineData(1f, 1f, true, 0f)]    // muted asset
    public void VolumeIsTheAssetsTimesTheSettingTimesTheCaller(float assetVolume, float setting, bool muted, float expected)
    {
        AudioManager.soundVolume = setting;
        var e = Effect(1);
        e.volume = assetVolume;
        e.muted = muted;
        // The caller always passes 0.5, so the second row gives 0.5 × 1 × 0.5 = 0.25. A silent
        // play still returns a source, at volume 0; it is not refused.
        Assert.Equal(expected, e.Play(0.5f)!.Volume, 5);
    }

    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(-4f, -3f)]
    [InlineData(1.25f, 1.25f)]
    public void FixedPitchIsClamped(float pitch, float expected)
    {
        var e = Effect(1);
        e.pitch = pitch;
        Assert.Equal(expected, e.Play(1f)!.Pitch);
    }

    [Fact]
    public void PitchRangeDrawsInsideTheSlider()
    {
        var e = Effect(1, 0.01f);
        e.pitchRange = true;
        e.pitchSlider = new Vector2(0.9f, 1.1f);
        e.maxConcurrentSounds = 0;
        for (int i = 0; i < 30; i++) Assert.InRange(e.Play(1f)!.Pitch, 0.9f, 1.1f);
    }

    [Fact]
    public void APlayIsHeardFromTheFirstSampleOfTheNextMix()
    {
        Runner.Step(3);
        // Clearing the recording makes index 0 the first frame of the next mix.
        Output.ClearRecording();
        // A constant level of 0.5 for 0.01 s is 480 frames: 0 to 479 carry it and 480 is silent.
        // One step mixes 800 frames, so all three lie within it.
        Effect(Dc(0.5f, 0.01f)).Play(1f);
        Runner.Step(1);
        Assert.Equal(0.5f, Output.Left(0));
        Assert.Equal(0.5f, Output.Left(479));
        Assert.Equal(0f, Output.Left(480));
    }

    [Fact]
    public void ADelayedPlayWaitsInsideItsRangeAndCountsAsPlaying()
    {
        var e = Effect(Dc(0.5f, 0.1f));
        e.playDelayed = true;
        // Equal ends leave the random delay just one value, 0.05 s, which is 2400 frames; the
        // sound must therefore start exactly at index 2400.
        e.playDelayedSlider = new Vector2(0.05f, 0.05f);
        Output.ClearRecording();
        var s = e.Play(1f)!;
        Assert.True(s.IsWaitingToStart);
        // A voice that is still waiting takes up its place under the cap; otherwise a burst of
        // delayed plays could pass the limit before any was heard.
        Assert.False(Manager.IsBelowConcurrentLimit(e));

        Runner.Step(6);
        Assert.Equal(0f, Output.Left(2399));
        Assert.Equal(0.5f, Output.Left(2400));
    }

    [Fact]
    public void Play3DWithoutSettingsUsesALinearRolloffAndWideSpread()
    {
        var e = Effect(1);
        e.Play3D(new Vector3(3f, 0f, 4f), 1f);
        var s = Assert.Single(Manager.audioSources3D);
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(new Vector3(3f, 0f, 4f), s.Transform.Position);
        // With no 3D settings on the effect, these are the values the play itself has to put on
        // the source.
        Assert.Equal(AudioRolloffMode.Linear, s.RolloffMode);
        Assert.Equal(1f, s.MinDistance);
        Assert.Equal(500f, s.MaxDistance);
        Assert.Equal(180f, s.Spread);
        Assert.False(s.Loop);
        Assert.Equal(AudioManager.SOURCE_3D_NAME, s.GameObject.Name);
        Assert.Same(Manager.Transform, s.Transform.Parent);
    }

    [Fact]
    public void Play3DAppliesItsSettingsAndCurve()
    {
        var curve = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        var e = Effect(1);
        e.soundSettings3D = new SoundSettings3D { spread = 30, minDistance = 2f, maxDistance = 40f, useCustomVolumeCurves = true, volumeCurve = curve, dopplerLevel = 0f };
        e.Play3D(Vector3.UnitX, 1f);
        var s = Manager.audioSources3D[0];
        Assert.Equal(AudioRolloffMode.Custom, s.RolloffMode);
        Assert.Same(curve, s.CustomRolloffCurve);
        Assert.Equal(30f, s.Spread);
        Assert.Equal(40f, s.MaxDistance);
        Assert.Equal(0f, s.DopplerLevel);
    }

    [Fact]
    public void Play3DHonoursTheMinimumDelayAndCap()
    {
        var e = Effect(1);
        e.concurrentLimit = SoundEffect.ConcurrentLimit.DontPlay;
        e.Play3D(Vector3.Zero, 1f);
        // This call comes while the first voice is still playing, and a refused 3D play must not
        // add a source to the pool.
        e.Play3D(Vector3.Zero, 1f);
        Assert.Single(Manager.audioSources3D);
    }

    [Fact]
    public void LoopingAppliesToFlatPlays()
    {
        var e = Effect(1, 0.01f);
        e.looping = true;
        var s = e.Play(1f)!;
        // This is twenty times the clip's length, so the source can still be playing only because
        // it loops.
        Seconds(0.2f);
        Assert.True(s.IsPlaying);
        e.StopAll();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void NoClipsOrNoManagerPlaysNothing()
    {
        Assert.Null(new SoundEffect().Play(1f));
        var e = Effect(1);
        // The effect is made first, while the manager exists, and is then played after its
        // removal. The immediate destroy matters because Instance is read on the next line without
        // a step between.
        Runner.World.DestroyImmediate(Manager.GameObject);
        Assert.Null(AudioManager.Instance);
        Assert.Null(e.Play(1f));
        // The 3D play returns nothing to check here; the point is that it does not throw.
        e.Play3D(Vector3.Zero, 1f);
    }

    [Fact]
    public void WarmPlaysAllocateNothing()
    {
        var a = Effect(3, 0.01f);
        a.maxConcurrentSounds = 0;
        var b = Effect(2, 0.01f);
        b.concurrentLimit = SoundEffect.ConcurrentLimit.RestartOldest;
        // Each round's voices end within the frame that follows, so the pools stop growing once warm.
        for (int i = 0; i < 5; i++) { PlayRound(a, b); Runner.Step(2); }

        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // Only the plays are measured. The runner's step stays outside, so whatever it
            // allocates does not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayRound(a, b);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Runner.Step(2);
        }
        Assert.Equal(0, allocated);
    }

    private static void PlayRound(SoundEffect a, SoundEffect b)
    {
        // Nothing steps within a round, so b's later plays go through the restart of a running
        // voice, while a, with a cap of zero, starts new ones in both pools.
        for (int i = 0; i < 3; i++) { a.Play(1f); b.Play(1f); a.Play3D(Vector3.One, 1f); }
    }
}
