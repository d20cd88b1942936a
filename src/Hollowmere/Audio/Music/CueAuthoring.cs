/*
 * Turns a flat list of labelled sample positions into a track's sections and transitions in one
 * pass: the cues are sorted, each label is split, and the named entry is made at its first marker
 * and filled one field per cue. Sections are then checked and durations worked out from sample
 * counts. Both lists reach the track only at the very end, so a rejected cue leaves the track as
 * it was. Rejections are InvalidDataExceptions that begin with the file's name.
 */
using System.Globalization;
using Hollowmere.Audio.WavCues;
using Section = Hollowmere.Audio.DynamicMusicSystem.Track.Section;
using Transition = Hollowmere.Audio.DynamicMusicSystem.Track.Transition;

namespace Hollowmere.Audio;

/// <summary>
/// Fills a track's sections and transitions from the labelled cue markers of its music file, for
/// music made outside the game. A label is "Name.field": a section's fields are intro, start,
/// end and stop; a transition is written with a leading "~" ("~Swell.intro") and has intro, end
/// and stop. Sections come out in the order of their first marker; durations use the file's rate.
/// </summary>
public static class CueAuthoring
{
    private static readonly string[] SectionFields = ["intro", "start", "end", "stop"];
    private static readonly string[] TransitionFields = ["intro", "end", "stop"];

    public static void Apply(Metadata meta, DynamicMusicSystem.Track track)
    {
        // Durations are sample counts divided by this rate, so a zero would turn them into
        // infinity or NaN.
        if (meta.sampleRate == 0) throw Fail(meta, "has no sample rate; is the format chunk missing?");
        var sections = new List<Section>();
        var transitions = new List<Transition>();
        var cues = meta.cues ?? [];
        // The sort gives sections their order, and when a field is marked twice the later position
        // overwrites the earlier one.
        var ordered = cues.OrderBy(c => c.position).ToList();
        foreach (var cue in ordered)
        {
            var label = cue.name.Trim();
            int dot = label.LastIndexOf('.');
            // Splitting at the last dot lets a name hold dots: "Cave.deep.start" is the field
            // start of "Cave.deep". Labels with no dot, or with nothing before or after it, are
            // refused.
            if (dot <= 0 || dot == label.Length - 1)
                throw Fail(meta, $"cue {cue.ID} at sample {cue.position} is labelled '{cue.name}'; expected 'Section.field' or '~Transition.field'");
            string field = label[(dot + 1)..];
            bool isTransition = label[0] == '~';
            string name = label[(isTransition ? 1 : 0)..dot];
            // Tested before the cast, which could otherwise wrap to a negative position and pass
            // for a missing marker.
            if (cue.position > int.MaxValue) throw Fail(meta, $"cue {cue.ID} '{cue.name}' lies beyond any clip, at sample {cue.position}");
            int position = (int)cue.position;
            if (isTransition)
            {
                var t = transitions.Find(x => x.name == name) ?? Add(transitions, new Transition { name = name });
                switch (field)
                {
                    case "intro": t.intro = position; break;
                    case "end": t.end = position; break;
                    case "stop": t.stop = position; break;
                    default: throw Unknown(meta, cue, field, TransitionFields);
                }
            }
            else
            {
                var s = sections.Find(x => x.name == name) ?? Add(sections, new Section { name = name });
                switch (field)
                {
                    case "intro": s.intro = position; break;
                    case "start": s.start = position; break;
                    case "end": s.end = position; break;
                    case "stop": s.stop = position; break;
                    default: throw Unknown(meta, cue, field, SectionFields);
                }
            }
        }
        int rate = (int)meta.sampleRate;
        foreach (var s in sections)
        {
            // Fields begin at -1, so a negative value means the marker never came. Equal intro and
            // start, or end and stop, are allowed and give a lead-in or tail of zero length; the
            // main part needs at least one sample.
            if (s.intro < 0 || s.start < 0 || s.end < 0 || s.stop < 0 || !(s.intro <= s.start && s.start < s.end && s.end <= s.stop))
                throw Fail(meta, $"section '{s.name}' needs intro ≤ start < end ≤ stop, found {s.intro}, {s.start}, {s.end}, {s.stop}");
            s.CalculateDurations(rate);
        }
        foreach (var t in transitions) t.CalculateDurations(rate);
        // Replaces whatever the track had. No links are set here, so each section repeats itself
        // until linkedSection is filled in.
        track.sections = sections;
        track.transitions = transitions;
    }

    private static T Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return item;
    }

    private static InvalidDataException Unknown(Metadata meta, Cue cue, string field, string[] allowed) =>
        Fail(meta, string.Create(CultureInfo.InvariantCulture, $"cue {cue.ID} '{cue.name}' names the field '{field}'; expected one of {string.Join(", ", allowed)}"));

    private static InvalidDataException Fail(Metadata meta, string problem) => new($"{meta.filename}: {problem}");
}
