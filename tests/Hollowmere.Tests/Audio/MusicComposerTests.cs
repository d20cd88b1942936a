/*
 * Checks the music that MusicComposer writes: its beat grid, its four layers and how they chain
 * and change with the state. The constructor composes into the music system made by the base
 * class, and each test gets a fresh instance, so a test may start or alter the music freely.
 */
using Hollowmere.Audio;
using Hollowmere.Audio.Design;

namespace Hollowmere.Tests.Audio;

public class MusicComposerTests : MusicTest
{
    public MusicComposerTests() => MusicComposer.Compose(System, null);

    [Fact]
    public void SectionsLieOnWholeBeatsAndChainIntoEachOther()
    {
        // 32000 samples at 48 kHz are two thirds of a second. Each section below has one beat of
        // lead-in, 16 of main part and two of tail.
        Assert.Equal(32000, MusicComposer.BEAT);
        var sections = MusicComposer.Sections();
        Assert.Equal([MusicComposer.WANDER, MusicComposer.HEARTH], sections.Select(s => s.name));
        Assert.Equal(MusicComposer.HEARTH, sections[0].linkedSection);
        Assert.Equal(MusicComposer.WANDER, sections[1].linkedSection);
        foreach (var s in sections)
        {
            Assert.All(new[] { s.intro, s.start, s.end, s.stop }, p => Assert.Equal(0, p % MusicComposer.BEAT));
            Assert.Equal(2.0 / 3.0, s.introDuration, 9);
            Assert.Equal(16 * 2.0 / 3.0, s.mainDuration, 9);
            Assert.Equal(4.0 / 3.0, s.outroDuration, 9);
        }
    }

    [Fact]
    public void EveryLayerSharesTheLayoutAndIsQuietWhereItIsCut()
    {
        Assert.Equal(4, System.tracks.Count);
        foreach (var track in System.tracks)
        {
            Assert.Equal(2 * MusicComposer.SECTION_FRAMES, track.clip!.Frames);
            Assert.Equal(MusicComposer.Sections().Select(s => s.stop), track.sections.Select(s => s.stop));
            // A voice is cut at the section's stop, so the last eight samples must be almost zero
            // or the cut would be heard as a click.
            foreach (var s in track.sections)
                for (int i = s.stop - 8; i < s.stop; i++) Assert.True(MathF.Abs(track.clip.Samples[i]) < 0.01f, $"{track.name} clicks at {i}");
        }
        Assert.Equal(["Normal", "Corrupt", "Ritual"], System.states.Select(s => s.name));
        Assert.Equal(["normal"], System.tracks.Single(t => t.name == "Tune").stateIDs);
        Assert.Equal(["corrupt"], System.tracks.Single(t => t.name == "Hollow").stateIDs);
    }

    [Fact]
    public void TheMusicChainsOnTheSampleClockAndChangesMoodWithTheState()
    {
        // Lets the system enter its first state, Normal, before the start, so the tune begins at
        // full volume and the hollow layer silent.
        Runner.Step();
        double start = Now;
        System.StartPlaybackAllTracks();
        var tune = System.tracks.Single(t => t.name == "Tune");
        var hollow = System.tracks.Single(t => t.name == "Hollow");
        Assert.Equal(1f, tune.volume);
        Assert.Equal(0f, hollow.volume);
        double firstSwitch = tune.scheduledSectionSwitchTime;
        // One beat of lead-in and 16 of main part: 17 * 2/3 = 11.33 s after the start.
        Assert.Equal(start + 17 * 2.0 / 3.0, firstSwitch, 9);

        // Still 0.33 s before the switch, but the next section is already current, because its
        // lead-in began at 10.67 s. The scheduled switch has moved on by 16 beats, to the same
        // time on each layer, which keeps them in step.
        Seconds(11f);
        Assert.Equal(MusicComposer.HEARTH, tune.currentSection!.name);
        Assert.All(System.tracks, t => Assert.Equal(firstSwitch + 16 * 2.0 / 3.0, t.scheduledSectionSwitchTime, 9));

        System.GoToState("Corrupt");
        Seconds(5.1f);
        Assert.Equal(0f, tune.volume);
        Assert.Equal(1f, hollow.volume);
    }
}
