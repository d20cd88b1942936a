/*
 * Checks how labelled wave-file cues turn into a track's sections and transitions, and that bad
 * labels or incomplete sections are refused with a message a composer can act on. Each test feeds
 * Meta's made-up cue list to CueAuthoring.Apply and inspects the track or the exception.
 */
using Hollowmere.Audio;
using Hollowmere.Audio.WavCues;

namespace Hollowmere.Tests.Audio;

public class CueAuthoringTests
{
    /// <summary>
    /// Positions are in samples at 48000 per second, so 24000 is half a second. IDs count from 1 in
    /// the order given.
    /// </summary>
    private static Metadata Meta(params (string Label, uint Position)[] cues) => new()
    {
        filename = "theme.wav",
        sampleRate = 48000,
        cues = cues.Select((c, i) => new Cue { ID = (uint)i + 1, name = c.Label, position = c.Position }).ToList(),
    };

    [Fact]
    public void LabelledCuesBecomeSectionsAndTransitionsInOrder()
    {
        var track = new DynamicMusicSystem.Track();
        // B is listed before A and A's stop before its intro, so the result cannot depend on cue
        // order. A's lead-in is 24000 / 48000 = 0.5 s and its main part 72000 / 48000 = 1.5 s. The
        // "~" marks a transition, which has no start field.
        CueAuthoring.Apply(Meta(
            ("B.intro", 200000), ("B.start", 224000), ("B.end", 320000), ("B.stop", 344000),
            ("A.stop", 120000), ("A.intro", 0), ("A.start", 24000), ("A.end", 96000),
            ("~Swell.intro", 400000), ("~Swell.end", 448000), ("~Swell.stop", 460000)), track);

        Assert.Equal(["A", "B"], track.sections.Select(s => s.name));
        var a = track.sections[0];
        Assert.Equal((0, 24000, 96000, 120000), (a.intro, a.start, a.end, a.stop));
        Assert.Equal(0.5, a.introDuration, 9);
        Assert.Equal(1.5, a.mainDuration, 9);
        var swell = Assert.Single(track.transitions);
        Assert.True(swell.IsValid);
        Assert.Equal(1.0, swell.introDuration, 9);
        Assert.Equal(0.25, swell.outroDuration, 9);
    }

    [Theory]
    [InlineData("intro", "'intro'; expected 'Section.field'")]
    [InlineData("A.middle", "names the field 'middle'")]
    [InlineData("~T.start", "names the field 'start'")]
    public void AWrongLabelNamesTheFileAndCue(string label, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => CueAuthoring.Apply(Meta((label, 10)), new DynamicMusicSystem.Track()));
        Assert.StartsWith("theme.wav: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AnIncompleteSectionIsRefused()
    {
        var e = Assert.Throws<InvalidDataException>(() => CueAuthoring.Apply(Meta(("A.intro", 0), ("A.end", 10)), new DynamicMusicSystem.Track()));
        Assert.Contains("section 'A' needs intro", e.Message);
    }
}
