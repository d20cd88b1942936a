/*
 * Renders short scenes through the mixer without a sound device and compares the recorded samples
 * with values worked out by hand. A test builds a fixture, gives sources a clip of known shape,
 * sets their properties, calls Play and steps whole frames before it reads the output or the
 * source's state. Ramp clips show which clip position was read, and constant clips show the gain
 * applied. A frame adds 800 samples, and sample indexes keep counting from frame to frame until
 * ClearRecording restarts them at 0, so index 810 is sample 10 of the second frame.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void ScheduledVoicesLandOnExactSamples()
    {
        // The three clips are placed so that they never overlap: a fills samples 480 to 579, b
        // fills 790 to 889 and c fills 2000 to 2023. A start that was rounded to a frame boundary
        // would move a whole ramp and fail the comparison below.
        using var fx = new MixerFixture();
        var clip = MixerFixture.Ramp(100);
        var a = fx.Source(clip);
        var b = fx.Source(clip);
        var c = fx.Source(clip);
        a.PlayScheduled(480.0 / MixerFixture.RATE);            // inside the first frame
        b.PlayScheduled(790.0 / MixerFixture.RATE);            // straddles the first frame's end
        c.PlayScheduled(2000.0 / MixerFixture.RATE);
        c.SetScheduledEndTime(2024.0 / MixerFixture.RATE);      // cut after 24 samples
        Assert.True(a.IsPlaying && b.IsPlaying && c.IsPlaying);
        Assert.True(c.IsWaitingToStart);

        // Four frames are 3200 samples, enough to run past the end of the last voice.
        fx.Frames(4);

        // The recording interleaves left and right, so the raw count is halved to get sample
        // frames.
        Assert.Equal(3200, fx.Output.Recorded.Count / 2);
        for (int f = 0; f < 3200; f++)
        {
            float expected = 0f;
            if (f is >= 480 and < 580) expected += (f - 480) / 1000f;
            if (f is >= 790 and < 890) expected += (f - 790) / 1000f;
            if (f is >= 2000 and < 2024) expected += (f - 2000) / 1000f;
            // Compared without a tolerance: at pitch 1 and full gain the clip's values must come
            // through bit for bit, and the gaps must be exactly zero.
            Assert.Equal(expected, fx.Output.Left(f));
            Assert.Equal(expected, fx.Output.Right(f));
        }
        Assert.False(a.IsPlaying || b.IsPlaying || c.IsPlaying);
        // The mixer's clock counts rendered samples: 3200 / 48000 = 4 / 60 seconds.
        Assert.Equal(4 / 60.0, fx.Mixer.DspTime, 9);
    }

    [Fact]
    public void DelayedPlayCountsAsPlayingBeforeItIsHeard()
    {
        using var fx = new MixerFixture();
        var s = fx.Source(MixerFixture.Constant(0.25f, 4800));
        s.PlayDelayed(0.05f); // 2400 samples, three frames in
        Assert.True(s.IsPlaying);
        Assert.True(s.IsWaitingToStart);

        // Three frames end at sample 2399, one short of the start, so the voice must still be
        // counted as playing although nothing has been heard.
        fx.Frames(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, fx.Output.Left(2399));
        fx.Frames(1);
        Assert.Equal(0.25f, fx.Output.Left(2400));
        Assert.False(s.IsWaitingToStart);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]     // one clip frame per output frame
    [InlineData(2f, 0f, 2f)]     // twice as fast
    [InlineData(0.5f, 0f, 0.5f)] // half speed, read between samples
    [InlineData(-1f, 399f, -1f)] // backwards from the last frame
    public void PitchSetsTheReadSpeedAndDirection(float pitch, float firstPosition, float step)
    {
        using var fx = new MixerFixture();
        // With 150 samples read, the fastest row reaches position 149 * 2 = 298 and the backward
        // row goes down to 399 - 149 = 250, so no row runs off the 400-frame clip.
        var s = fx.Source(MixerFixture.Ramp(400));
        s.Pitch = pitch;
        s.Play();
        fx.Frames(1);
        for (int f = 0; f < 150; f++)
            Assert.Equal((firstPosition + f * step) / 1000f, fx.Output.Left(f), 5);
    }

    [Fact]
    public void PitchFollowsTheClipRateAgainstTheOutputRate()
    {
        using var fx = new MixerFixture();
        // The read position moves 24000 / 48000 = 0.5 clip frames per output sample. Output sample
        // 1 is therefore halfway between 0 and 0.001, and output sample 100 is clip frame 50,
        // worth 0.050.
        var s = fx.Source(MixerFixture.Ramp(400, rate: 24000)); // half the output rate
        s.Play();
        fx.Frames(1);
        Assert.Equal(0.0005f, fx.Output.Left(1), 6);
        Assert.Equal(0.050f, fx.Output.Left(100), 6);
        Assert.Equal(400 / 24000f, s.Clip!.Length);
    }

    [Fact]
    public void LoopingWrapsAndANonLoopingVoiceEnds()
    {
        using var fx = new MixerFixture();
        var looped = fx.Source(MixerFixture.Ramp(10));
        looped.Loop = true;
        looped.Play();
        fx.Frames(1);
        // The 10-frame clip fits 80 times into one frame, so this covers many wraps inside a
        // single mix. A repeated or skipped sample at a wrap would shift everything after it.
        for (int f = 0; f < 800; f++) Assert.Equal(f % 10 / 1000f, fx.Output.Left(f));
        Assert.True(looped.IsPlaying);

        looped.Stop();
        // Restarts the sample index at 0, so the next clip's first sample is read as index 0 and
        // not 800.
        fx.Output.ClearRecording();
        var once = fx.Source(MixerFixture.Ramp(10));
        once.Play();
        fx.Frames(1);
        // Frame 9 is the last one in the clip. Index 10 must be silent, with neither a wrap nor a
        // held last value, and the finished voice must have left the playing count.
        Assert.Equal(0.009f, fx.Output.Left(9));
        Assert.Equal(0f, fx.Output.Left(10));
        Assert.Equal(0f, fx.Output.Left(19));
        Assert.False(once.IsPlaying);
        Assert.Equal(0, fx.Mixer.PlayingCount);
    }

    [Fact]
    public void PlaybackPositionAdvancesWithTheSampleClockAndCanBeSet()
    {
        using var fx = new MixerFixture();
        // The ramp rises from 0 to almost 1 over one second, so a sample's value equals its time
        // in seconds and the output shows directly where playback began.
        var slow = new float[48000];
        for (int i = 0; i < slow.Length; i++) slow[i] = i / 48000f;
        var s = fx.Source(new AudioClip("slow ramp", slow, 1, MixerFixture.RATE));
        // Set before Play, which must start from here and not rewind: 0.5 s is sample 24000, and
        // one frame later the position is 24800.
        s.Time = 0.5f;
        s.Play();
        fx.Frames(1);
        Assert.Equal(0.5f + 800f / 48000f, s.Time, 5);
        Assert.Equal(24800, s.TimeSamples);
        Assert.Equal(0.5f, fx.Output.Left(0), 6);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]       // halfway between min 1 and max 11
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]       // inside the min distance
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]        // past the max distance
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)] // min / distance
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 1f / 11f)] // held flat past the max
    [InlineData(AudioRolloffMode.Custom, 5.5f, 0.5f)]     // curve at distance / max
    public void RolloffScalesA3DSourceByDistance(AudioRolloffMode mode, float distance, float gain)
    {
        using var fx = new MixerFixture();
        // The test adds no listener and the expected gains are distances from the origin. The
        // source lies straight ahead on the Z axis, so both channels must get the same gain.
        var s = fx.Source(MixerFixture.Constant(0.8f, 2000), new Vector3(0f, 0f, distance));
        s.SpatialBlend = 1f;
        s.RolloffMode = mode;
        // With these limits the linear row at distance 6 gives (11 - 6) / (11 - 1) = 0.5, and the
        // logarithmic row at 4 gives 1 / 4 = 0.25.
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        // Only the Custom row reads this curve, whose input is distance / MaxDistance: 5.5 / 11 =
        // 0.5, where the falling line is also 0.5.
        s.CustomRolloffCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        s.Play();
        fx.Frames(1);
        Assert.Equal(0.8f * gain, fx.Output.Left(100), 5);
        Assert.Equal(0.8f * gain, fx.Output.Right(100), 5);
    }

    [Fact]
    public void SpatialBlendMixesFlatAndDistanceGain()
    {
        using var fx = new MixerFixture();
        var s = fx.Source(MixerFixture.Constant(1f, 2000), new Vector3(0f, 0f, 6f));
        s.RolloffMode = AudioRolloffMode.Linear;
        // MinDistance is left at its default, and the expected value depends on it being 1: (11 -
        // 6) / (11 - 1) = 0.5, and halfway from there to the flat gain of 1 is 0.75.
        s.MaxDistance = 11f;
        s.SpatialBlend = 0.5f; // halfway between 1 (flat) and 0.5 (at distance)
        s.Play();
        fx.Frames(1);
        Assert.Equal(0.75f, fx.Output.Left(10), 5);
    }

    [Fact]
    public void A3DSourcePansTowardsItsSideOfTheListener()
    {
        using var fx = new MixerFixture();
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        // The source ends up 2 units from the listener but 12 from the origin, so the result also
        // shows that distance is taken from the listener.
        listener.Transform.Position = new Vector3(10f, 0f, 0f);
        var s = fx.Source(MixerFixture.Constant(0.5f, 2000), new Vector3(12f, 0f, 0f)); // listener's right
        s.SpatialBlend = 1f;
        // At 2 units the source is inside the minimum distance, so rolloff leaves the level alone
        // and any difference between left and right comes from panning.
        s.MinDistance = 5f;
        s.Play();
        fx.Frames(1);
        Assert.Equal(0f, fx.Output.Left(10), 5);
        Assert.Equal(0.5f, fx.Output.Right(10), 5);

        s.Spread = 180f; // a wide source is not panned
        fx.Output.ClearRecording();
        fx.Frames(1);
        Assert.Equal(0.5f, fx.Output.Left(700), 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    public void GroupVolumeIsInDecibels(float db, float gain)
    {
        // The gain is 10^(dB / 20), so -6.0206 dB halves the signal. For -80 dB the formula would
        // give 0.6 * 0.0001 = 0.00006, which rounds to 0.0001 at four places, so that row passes
        // only if -80 is treated as silence.
        using var fx = new MixerFixture();
        var music = fx.Mixer.CreateGroup("Music");
        fx.Mixer.ExposeParameter("MusicVol", music, MixerParameter.Volume);
        Assert.True(fx.Mixer.SetFloat("MusicVol", db));
        var s = fx.Source(MixerFixture.Constant(0.6f, 4000));
        s.OutputGroup = music;
        s.Play();
        fx.Frames(1);
        Assert.Equal(0.6f * gain, fx.Output.Left(400), 4);
    }

    [Fact]
    public void ExposedParametersAreReadWrittenAndFadedByName()
    {
        using var fx = new MixerFixture();
        var master = fx.Mixer.Master;
        fx.Mixer.ExposeParameter("uiMuffle", master, MixerParameter.LowPassCutoff);
        fx.Mixer.ExposeParameter("CorruptionReverbWet", master, MixerParameter.ReverbWet);
        // Unknown names are reported through the return value, false or null, and do not throw.
        Assert.False(fx.Mixer.SetFloat("NoSuchParam", 1f));
        Assert.False(fx.Mixer.GetFloat("NoSuchParam", out _));
        Assert.Null(fx.Mixer.FadeParameter("NoSuchParam", 1f, 1f));

        Assert.True(fx.Mixer.GetFloat("CorruptionReverbWet", out float wet));
        // Nothing has written the parameter yet, so this is the wet level's default, the same -80
        // dB that counts as silent for a group volume.
        Assert.Equal(-80f, wet);
        fx.Mixer.FadeParameter("uiMuffle", 700f, 1f);
        fx.Runner.Run(0.5f);
        fx.Mixer.GetFloat("uiMuffle", out float half);
        // If the fade is linear, this range puts the cutoff it started from between 21300 and
        // 22700 Hz.
        Assert.InRange(half, 11000f, 11700f);
        fx.Runner.Run(0.6f);
        fx.Mixer.GetFloat("uiMuffle", out float end);
        // The two runs add up to 1.1 seconds, past the one-second fade, so the value must have
        // landed exactly on its target.
        Assert.Equal(700f, end);
    }

    [Fact]
    public void LowPassCutOffRemovesHighFrequenciesAndOpenLeavesThemExact()
    {
        using var fx = new MixerFixture();
        var tone = Synth.Tone("hiss", 8000f, 0.2f, Waveform.Sine, 0.5f, 0f, 0f, MixerFixture.RATE);
        var s = fx.Source(tone);
        s.Loop = true;
        s.Play();
        fx.Frames(2);
        // An open low-pass must be bypassed in effect: the output has to equal the clip's samples
        // exactly, not just closely.
        for (int f = 0; f < 1600; f++) Assert.Equal(tone.Sample(f, 0), fx.Output.Left(f));
        float open = Rms(fx.Output, 800, 1600);

        fx.Mixer.Master.LowPassCutoff = 500f;
        fx.Output.ClearRecording();
        fx.Frames(2);
        // Measures only the second frame after the change, which leaves the first for the filter
        // to settle. The open level was taken over the same window.
        float muffled = Rms(fx.Output, 800, 1600);
        // A first-order filter would still pass about 500 / 8000 = 6 % of this tone, so the 5 %
        // limit asks for a steeper one.
        Assert.True(muffled < open * 0.05f, $"8 kHz through a 500 Hz low-pass: RMS {muffled} against {open}");
    }

    [Fact]
    public void EchoRepeatsAnImpulseAfterItsDelay()
    {
        using var fx = new MixerFixture();
        var sfx = fx.Mixer.CreateGroup("Sfx");
        sfx.EchoDelayMs = 10f; // 480 samples
        sfx.EchoDecay = 0f;
        fx.Mixer.ExposeParameter("CorruptionEchoWet", sfx, MixerParameter.EchoWet);
        fx.Mixer.SetFloat("CorruptionEchoWet", -6.0206f);
        // A clip of a single sample is an impulse, so an echo shows up as one non-zero sample at
        // its exact delay.
        var click = fx.Source(MixerFixture.Constant(0.8f, 1));
        click.OutputGroup = sfx;
        click.Play();
        fx.Frames(1);
        Assert.Equal(0.8f, fx.Output.Left(0));
        Assert.Equal(0f, fx.Output.Left(1));
        // The dry click stays at 0.8 while the repeat is scaled by the wet gain: 0.8 * 0.5 = 0.4,
        // found 480 samples later.
        Assert.Equal(0.4f, fx.Output.Left(480), 4);
        Assert.Equal(0f, fx.Output.Left(481));
    }

    [Fact]
    public void ReverbLeavesATailAfterTheDrySoundEnds()
    {
        using var fx = new MixerFixture();
        // The clip is exactly one frame long, so from sample 800 on anything heard must come from
        // an effect.
        var s = fx.Source(MixerFixture.Constant(0.5f, 800));
        s.Play();
        fx.Frames(2);
        Assert.Equal(0f, Rms(fx.Output, 800, 1600)); // dry only: silence after the clip

        fx.Mixer.Master.ReverbWetDb = 0f;
        fx.Output.ClearRecording();
        s.Play();
        fx.Frames(3);
        // Looks a full frame after the dry sound has ended, so only a lasting tail can pass.
        Assert.True(Rms(fx.Output, 1600, 2400) > 0.001f);
    }

    [Fact]
    public void PastTheVoiceLimitTheLeastImportantSourcesPlayOnSilently()
    {
        using var fx = new MixerFixture();
        fx.Mixer.MaxVoices = 1;
        var minor = fx.Source(MixerFixture.Constant(0.1f, 4800));
        var major = fx.Source(MixerFixture.Constant(0.3f, 4800));
        // A lower number is more important: 10 wins the single voice over 200.
        minor.Priority = 200;
        major.Priority = 10;
        minor.Play();
        major.Play();
        fx.Frames(1);
        // Exactly 0.3 shows that the losing source adds nothing; both together would give 0.4.
        Assert.Equal(0.3f, fx.Output.Left(100));
        Assert.True(minor.IsPlaying);
        Assert.Equal(800, minor.TimeSamples); // it kept its place in the clip

        major.Stop();
        fx.Output.ClearRecording();
        fx.Frames(1);
        // The silent source takes over the freed voice on the next frame without another call to
        // Play.
        Assert.Equal(0.1f, fx.Output.Left(100));
    }

    [Fact]
    public void MutedVolumeZeroAndPausedVoicesAreSilent()
    {
        using var fx = new MixerFixture();
        var s = fx.Source(MixerFixture.Constant(0.5f, 48000));
        s.Play();
        // Pausing and muting differ in the clock: a paused source stays at sample 0, while a muted
        // one moves on by 800 although neither is heard.
        s.Pause();
        fx.Frames(1);
        Assert.Equal(0f, fx.Output.Left(10));
        Assert.Equal(0, s.TimeSamples);
        s.UnPause();
        s.Mute = true;
        fx.Frames(1);
        Assert.Equal(0f, fx.Output.Left(810));
        Assert.Equal(800, s.TimeSamples);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectStopsTheSource()
    {
        using var fx = new MixerFixture();
        var a = fx.Source(MixerFixture.Constant(0.5f, 48000));
        var b = fx.Source(MixerFixture.Constant(0.25f, 48000));
        a.Play();
        b.Play();
        fx.Frames(1);
        // One source goes by deactivation and the other by destruction. The playing count of 0
        // covers both, so the destroyed source need not be asked.
        a.GameObject.SetActive(false);
        GameObject.Destroy(b.GameObject);
        fx.Frames(1);
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, fx.Output.Left(810));
        Assert.Equal(0, fx.Mixer.PlayingCount);
    }

    [Fact]
    public void ReplacingTheClipStopsAndPlayingAgainRestarts()
    {
        using var fx = new MixerFixture();
        var s = fx.Source(MixerFixture.Ramp(48000));
        s.Play();
        fx.Frames(1);
        // Play on a source that is already playing rewinds it at once, before another frame is
        // mixed.
        s.Play();
        Assert.Equal(0, s.TimeSamples);
        s.Clip = MixerFixture.Ramp(10);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Root mean square of the left channel over samples from (included) to to (excluded). The
    /// range must not be empty, because 0 / 0 gives NaN. The sum is kept in double so that adding
    /// many small squares loses little precision.
    /// </summary>
    private static float Rms(HeadlessAudioOutput o, int from, int to)
    {
        double sum = 0;
        for (int f = from; f < to; f++) sum += o.Left(f) * (double)o.Left(f);
        return (float)Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void WithNobodyListeningVoicesStillMoveOnAndEndOnTheSameFrameAsWhenMixed()
    {
        (bool, double, long)[] Run(bool record)
        {
            using var f = new MixerFixture();
            // Replaces the fixture's recording output, so that the two runs differ only in whether
            // the samples are kept.
            f.Mixer.SetOutput(new HeadlessAudioOutput(MixerFixture.RATE, record));
            var looping = f.Source(MixerFixture.Ramp(3000));
            looping.Loop = true;
            // The loop moves 1200 clip frames per step: 1200, 2400, 600, 1800, and then exactly
            // 3000, the clip's end, on the fifth step.
            looping.Pitch = 1.5f;
            // At 800 samples per frame the 5000-sample clip ends in the seventh of the 12 frames,
            // so both its playing and its ended state are seen.
            var once = f.Source(MixerFixture.Ramp(5000));
            looping.Play();
            once.Play();
            var seen = new List<(bool, double, long)>();
            for (int i = 0; i < 12; i++)
            {
                f.Frames(1);
                seen.Add((once.IsPlaying, looping.Position, f.Mixer.DspFrames));
            }
            return seen.ToArray();
        }

        var heard = Run(record: true);
        var silent = Run(record: false);

        Assert.True(new HeadlessAudioOutput().DiscardsSamples);
        Assert.False(new HeadlessAudioOutput(record: true).DiscardsSamples);
        // Playing state and sample clock must agree on every frame. The loop position is compared
        // separately, modulo the clip length.
        Assert.Equal(heard.Select(h => (h.Item1, h.Item3)), silent.Select(h => (h.Item1, h.Item3)));
        // The same place in the looping clip (one run may not have wrapped a position that sits right at its end).
        for (int i = 0; i < heard.Length; i++) Assert.Equal(heard[i].Item2 % 3000, silent[i].Item2 % 3000, 6);
        Assert.Contains(heard, h => !h.Item1); // the short clip ended within the run
    }
}
