/*
 * Checks the section scheduler of the dynamic music system down to the single sample. A test lays
 * out sections with Lay, puts them on a track over the Jagged clip, starts playback through System
 * and lets time pass. It then compares the system's state, or the recorded output against a
 * Reference mix built from the voices that should have sounded. Reference counts from the first
 * recorded frame, so tests that compare sound start playback before running any frame. Sections
 * and transitions are added before the start as well.
 */
using Hollowmere.Audio;
using Hollowmere.Engine.Audio;
using PlayState = Hollowmere.Audio.DynamicMusicSystem.PlayState;
using State = Hollowmere.Audio.DynamicMusicSystem.State;
using Transition = Hollowmere.Audio.DynamicMusicSystem.Track.Transition;

namespace Hollowmere.Tests.Audio;

public class DynamicMusicSystemTests : MusicTest
{
    /// <summary>
    /// Seconds of lead-in, main part and tail. The next section's lead-in sounds before the switch
    /// and the old tail after it, so neighbours overlap: a pass lasts 2.75 s, but the next one
    /// begins 2 s after it did.
    /// </summary>
    private const double LEAD = 0.25, MAIN = 2.0, TAIL = 0.5;

    [Fact]
    public void ASelfLinkedSectionRepeatsSeamlesslyOnAlternatingSources()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        // The ten extra samples after the stop make a voice that runs past its section audible as
        // a mismatch.
        var track = AddTrack(Jagged(a.stop + 10), a);
        System.StartPlaybackAllTracks();
        Assert.Equal(PlayState.playing, System.CurrentPlayState);
        Assert.Equal(LEAD + MAIN, track.scheduledSectionSwitchTime, 9);

        var sourcesSeen = new HashSet<int>();
        // 420 steps at 60 frames a second are seven seconds, enough for several switches and so
        // for both sources to take their turn.
        for (int i = 0; i < 60 * 7; i++)
        {
            Runner.Step();
            sourcesSeen.Add(track.nextSourceToPlayIndex);
        }
        Assert.Equal([0, 1], sourcesSeen.Order());

        int length = a.stop - a.intro, main = a.end - a.start;
        // Voices start one main part apart, at 0, 2, 4 and 6 s. A fifth would start at 8 s, after
        // the compared span.
        var voices = Enumerable.Range(0, 4).Select(k => ((long)k * main, a.intro, length)).ToArray();
        AssertHeard(Reference(Samples(7.0), voices));
    }

    [Fact]
    public void ALinkedSectionChainsIntoTheNextAndBack()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL, linked: "B");
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL, linked: "A");
        AddTrack(Jagged(b.stop), a, b);
        System.StartPlaybackAllTracks();
        Seconds(7f);

        int aMain = a.end - a.start, bMain = b.end - b.start;
        // With equal lead-ins, each section starts exactly one main part after the one before it,
        // so the starts are sums of main lengths only.
        AssertHeard(Reference(Samples(7.0),
            (0, a.intro, a.stop - a.intro),
            (aMain, b.intro, b.stop - b.intro),
            (aMain + bMain, a.intro, a.stop - a.intro),
            (2L * aMain + bMain, b.intro, b.stop - b.intro)));
    }

    /// <summary>
    /// The switch is at 0.25 + 4 = 4.25 s. B would have to start 1.5 s earlier, at 2.75 s, which
    /// has passed when it is queued at 2.9 s. A therefore repeats, the queue entry survives, and B
    /// leads into the following switch at 8.25 s, starting at 6.75 s.
    /// </summary>
    [Fact]
    public void AQueueTooCloseToTheSwitchRepeatsTheCurrentSectionOnce()
    {
        var a = Lay("A", 0, LEAD, 4.0, TAIL);
        var b = Lay("B", a.stop, 1.5, 4.0, TAIL);
        var track = AddTrack(Jagged(b.stop), a, b);
        System.StartPlaybackAllTracks();

        // 1.35 s before the switch: A's own lead-in is not due yet, but B's 1.5 s lead-in would be late.
        Seconds(2.9f);
        System.QueueSectionAllTracks("B");
        Assert.Same(b, track.nextSection);
        Runner.Step();
        Assert.Same(a, track.currentSection);
        Assert.Same(b, track.nextSection);
        Assert.True(track.HasQueuedSection);

        Seconds(8.2f);
        Assert.Same(b, track.currentSection);
        Assert.False(track.HasQueuedSection);

        int main = a.end - a.start;
        // The span ends at 10.5 s because B's own repeat would begin at 12.25 - 1.5 = 10.75 s and
        // is not in the list.
        AssertHeard(Reference(Samples(10.5),
            (0, a.intro, a.stop - a.intro),
            (main, a.intro, a.stop - a.intro),
            (2L * main + Samples(LEAD) - Samples(1.5), b.intro, b.stop - b.intro)));
    }

    [Fact]
    public void AQueueInTimeIsTakenAtTheNextSwitch()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL);
        var track = AddTrack(Jagged(b.stop), a, b);
        System.StartPlaybackAllTracks();
        Seconds(0.1f);
        // At 0.1 s B's lead-in, due at 2.0 s, is still far off, so B replaces A's repeat at the
        // first switch, 2.25 s.
        System.GoToSectionAllTracks("B");
        Seconds(3f);
        Assert.Same(b, track.currentSection);
        int main = a.end - a.start;
        AssertHeard(Reference(Samples(3.0), (0, a.intro, a.stop - a.intro), (main, b.intro, b.stop - b.intro)));
    }

    [Theory]
    [InlineData(0.75)] // the snippet's lead-in is the longer: it starts at once and the section follows
    [InlineData(0.1)]  // the section's is the longer: the snippet waits, and still rings out in full
    public void AStartingTransitionLinesUpItsLeadInWithTheSections(double transitionLead)
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        int at = a.stop;
        var swell = new Transition("Swell", at, at + Samples(transitionLead), at + Samples(transitionLead + 0.25), RATE);
        var track = AddTrack(Jagged(swell.stop), a);
        track.transitions.Add(swell);
        System.StartPlaybackAllTracks("", "Swell");
        // Starting uses the transition up. If it stayed pending it would sound again at the next
        // switch.
        Assert.Null(track.nextTransition);
        // The longer lead-in decides when the main part begins. With 0.75 the snippet starts at 0
        // and the section at 0.5 s; with 0.1 the section starts at 0 and the snippet at 0.15 s.
        // Both lead-ins end at the same sample.
        double lead = Math.Max(transitionLead, LEAD);
        Assert.Equal(lead + MAIN, track.scheduledSectionSwitchTime, 9);
        Seconds(3f);

        int sectionAt = Samples(lead - LEAD), swellAt = Samples(lead - transitionLead);
        AssertHeard(Reference(Samples(2.9),
            (swellAt, swell.intro, swell.stop - swell.intro),
            (sectionAt, a.intro, a.stop - a.intro),
            (sectionAt + (a.end - a.start), a.intro, a.stop - a.intro)));
    }

    /// <summary>
    /// B and the hit must land together on the switch at 2.25 s. B's lead-in of 0.25 s starts at
    /// 2.0 s, and the hit's 0.5 s lead-in at 1.75 s, which is main + LEAD - 0.5.
    /// </summary>
    [Fact]
    public void APendingTransitionPlaysOverTheNextSwitch()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL);
        int at = b.stop;
        var hit = new Transition("Hit", at, at + Samples(0.5), at + Samples(0.8), RATE);
        var track = AddTrack(Jagged(hit.stop), a, b);
        track.transitions.Add(hit);
        System.StartPlaybackAllTracks();
        Seconds(0.1f);
        System.GoToSectionAllTracks("B", "Hit");
        Seconds(3f);

        int main = a.end - a.start;
        AssertHeard(Reference(Samples(3.0),
            (0, a.intro, a.stop - a.intro),
            (main, b.intro, b.stop - b.intro),
            (main + Samples(LEAD) - Samples(0.5), hit.intro, hit.stop - hit.intro)));
    }

    [Fact]
    public void StoppingWithAFadeLowersEveryTrackOverFiveSecondsThenStops()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        var t1 = AddTrack(Jagged(a.stop), a);
        var t2 = AddTrack(Jagged(a.stop), Lay("A", 0, LEAD, MAIN, TAIL));
        System.StartPlaybackAllTracks();
        Seconds(1f);
        System.StopPlaybackAllTracks();
        Assert.Equal(PlayState.stopping, System.CurrentPlayState);

        Seconds(2.5f);
        Assert.Equal(0.5f, t1.volume, 2);
        // At half the track volume the source stands at 0.25, not 0.5, so a track's volume and its
        // sources' volumes are not interchangeable.
        Assert.Equal(0.25f, t2.sources[0]!.Volume, 2);
        Seconds(2.6f);
        Assert.Equal(PlayState.stopped, System.CurrentPlayState);
        Assert.All(t1.sources.Concat(t2.sources), s => Assert.False(s!.IsPlaying));
    }

    /// <summary>
    /// A links to B, yet once a stop is queued B must never sound. Playback ends at 2.25 s plus the
    /// tail: 2.75 s or 3.75 s. The system notices the end in a frame update, so the time is
    /// compared to one decimal only, while the sound is compared by sample.
    /// </summary>
    [Theory]
    [InlineData(TAIL)]
    [InlineData(1.5)] // a tail still ringing when the next switch comes due must not start the section again
    public void StoppingWithoutAFadeEndsAfterTheCurrentSectionsTail(double tail)
    {
        var a = Lay("A", 0, LEAD, MAIN, tail, linked: "B");
        var b = Lay("B", a.stop, LEAD, MAIN, tail, linked: "A");
        var track = AddTrack(Jagged(b.stop), a, b);
        track.fadeOnStop = false;
        System.StartPlaybackAllTracks();
        Seconds(0.5f);
        System.StopPlaybackAllTracks();
        Assert.Same(a, track.queuedStopSection);

        // Gives up after 600 frames, ten seconds, so a system that never stops fails the test
        // instead of hanging it.
        Assert.True(Runner.RunUntil(() => System.CurrentPlayState == PlayState.stopped, 600));
        Assert.Equal(LEAD + MAIN + tail, Now, 1);
        AssertHeard(Reference(Samples(LEAD + MAIN + tail + 0.01), (0, a.intro, a.stop - a.intro)));
    }

    [Fact]
    public void StopImmediateSilencesEverythingAtOnce()
    {
        var track = AddTrack(Jagged(RATE * 3), Lay("A", 0, LEAD, MAIN, TAIL));
        System.StartPlaybackAllTracks();
        Seconds(0.5f);
        // Leaves an entry in the queue, so the test shows that the immediate stop clears it too.
        // No frame runs between the stop and the checks.
        System.QueueSectionAllTracks("A");
        System.StopPlaybackAllTracksImmediate();
        Assert.Equal(PlayState.stopped, System.CurrentPlayState);
        Assert.False(track.IsPlaying);
        Assert.False(track.HasQueuedSection);
        Assert.Equal(0f, track.volume);
    }

    /// <summary>
    /// A track without state IDs sounds in each state, one with IDs only in those. GoToState takes
    /// the state's name, while tracks refer to its ID. The fade lasts five seconds, so 2.5 s in the
    /// volume is 0.5. An unknown name leaves the current state as it is.
    /// </summary>
    [Fact]
    public void AStateOnlyTrackFadesOutAndBackInWithTheStates()
    {
        System.states.Add(new State("Normal", "normal"));
        System.states.Add(new State("Corrupt", "corrupt"));
        var all = AddTrack(Jagged(RATE * 3), Lay("A", 0, LEAD, MAIN, TAIL));
        var hollow = AddTrack(Jagged(RATE * 3), Lay("A", 0, LEAD, MAIN, TAIL));
        hollow.stateIDs.Add("corrupt");
        Runner.Step(); // the system's start goes to the first state
        System.StartPlaybackAllTracks();
        Assert.Equal(0f, hollow.volume);
        Assert.Equal(1f, all.volume);

        System.GoToState("Corrupt");
        Seconds(2.5f);
        Assert.Equal(0.5f, hollow.volume, 2);
        Seconds(2.6f);
        Assert.Equal(1f, hollow.volume);

        System.GoToState("Normal");
        Seconds(5.1f);
        Assert.Equal(0f, hollow.volume);
        Assert.Equal(1f, all.volume);
        Assert.True(hollow.IsPlaying); // silent, but in step for the way back

        System.GoToState("NoSuchState");
        Assert.Equal("Normal", System.currentState!.name);
    }

    [Fact]
    public void WithoutStateFadesTheNextSectionSwitchesHard()
    {
        System.states.Add(new State("Normal", "normal"));
        System.states.Add(new State("Corrupt", "corrupt"));
        var hollow = AddTrack(Jagged(RATE * 3), Lay("A", 0, LEAD, MAIN, TAIL));
        hollow.stateIDs.Add("corrupt");
        // Without the fade, the volume changes only with the next scheduled section, so it is
        // still 0 just after the state change.
        hollow.fadeOnStateSwitch = false;
        Runner.Step();
        System.StartPlaybackAllTracks();
        System.GoToState("Corrupt");
        Assert.Equal(0f, hollow.volume);
        Seconds(1.5f); // the repeat is scheduled now, turned up
        // The first pass uses source 0, so the repeat is on source 1. It sounds from 2.0 s but
        // already carries its volume at 1.5 s.
        Assert.Equal(1f, hollow.sources[1]!.Volume);
    }

    [Fact]
    public void AClipWithoutSectionsSimplyLoops()
    {
        var track = AddTrack(Jagged(RATE / 2));
        System.StartPlaybackAllTracks();
        // Two seconds are four lengths of the half-second clip, so a source that is still playing
        // must have looped.
        Seconds(2f);
        Assert.True(track.sources[0]!.IsPlaying);
        Assert.True(track.sources[0]!.Loop);
        Assert.Equal(PlayState.playing, System.CurrentPlayState);
    }

    [Fact]
    public void TrackWithoutClipNeverStartsAndTheSystemStops()
    {
        System.tracks.Add(new DynamicMusicSystem.Track());
        System.StartPlaybackAllTracks();
        Runner.Step();
        Assert.Equal(PlayState.stopped, System.CurrentPlayState);
    }

    /// <summary>
    /// Neighbours are counted from the current section, A. Clearing the queue brings back A, which
    /// repeats because it has no link. An index past the last track gives null.
    /// </summary>
    [Theory]
    [InlineData(true)]   // after A comes B
    [InlineData(false)]  // before A, the first, comes C, the last
    public void NeighbourQueueingWrapsAround(bool forward)
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL);
        var c = Lay("C", b.stop, LEAD, MAIN, TAIL);
        var track = AddTrack(Jagged(c.stop), a, b, c);
        System.StartPlaybackAllTracks();
        if (forward) System.QueueSectionNextAllTracks(); else System.QueueSectionPreviousAllTracks();
        Assert.Same(forward ? b : c, track.nextSection);
        System.ClearSectionQueueAllTracks();
        Assert.Same(a, track.nextSection);
        Assert.Null(System.GetTrack(1));
        Assert.Same(track, System.GetTrack(0));
    }

    [Fact]
    public void GoingToASectionWhileStoppedStartsThere()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL);
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL);
        var track = AddTrack(Jagged(b.stop), a, b);
        System.GoToSectionAllTracks("B");
        Assert.Equal(PlayState.playing, System.CurrentPlayState);
        Assert.Same(b, track.currentSection);
        // Checked before any frame runs: the source is placed at B's lead-in, not at the start of
        // its main part.
        Assert.Equal(b.intro, track.sources[0]!.TimeSamples);
    }

    [Fact]
    public void SourcesPlayIntoTheOutputGroup()
    {
        var group = Runner.World.Audio.CreateGroup("Music");
        System.outputAudioMixerGroup = group;
        var track = AddTrack(Jagged(RATE), Lay("A", 0, LEAD, 0.5, 0));
        System.StartPlaybackAllTracks();
        // Covers the second source too, which has not sounded yet. If it missed the group, the
        // music would leave the bus at the first switch.
        Assert.All(track.sources, s => Assert.Same(group, s!.OutputGroup));
    }

    [Fact]
    public void PlayingMusicAllocatesNothingPerFrame()
    {
        var a = Lay("A", 0, LEAD, MAIN, TAIL, linked: "B");
        var b = Lay("B", a.stop, LEAD, MAIN, TAIL, linked: "A");
        AddTrack(Jagged(b.stop), a, b);
        Runner.World.Audio.SetOutput(new HeadlessAudioOutput(RATE)); // a recording would grow its list
        System.StartPlaybackAllTracks();
        // Runs past the switches at 2.25 and 4.25 s first, so one-time allocations on the
        // switching path are over before counting starts. The 600 counted frames then include
        // several more switches.
        Seconds(6f);

        long allocated = 0;
        for (int i = 0; i < 600; i++)
        {
            // This counter covers the calling thread only, so the test speaks for the work done
            // inside Step on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runner.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
