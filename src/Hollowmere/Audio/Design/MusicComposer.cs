using Hollowmere.Engine.Audio;
using Section = Hollowmere.Audio.DynamicMusicSystem.Track.Section;
using State = Hollowmere.Audio.DynamicMusicSystem.State;
using Track = Hollowmere.Audio.DynamicMusicSystem.Track;

namespace Hollowmere.Audio.Design;

/// <summary>
/// Writes the island's music: one gentle piece at 90 beats a minute in two sections that chain
/// into each other ("Wander" then "Hearth"), with four layers that play in lockstep. The healthy
/// island hears pads and a pentatonic tune, the corrupted land a beating drone and cold bells on
/// the same chord roots, and the level-up ritual frame drums and a hum over the pads. Every
/// section starts on a beat at a whole sample, so the player switches sections sample-exactly.
/// </summary>
public static class MusicComposer
{
    public const int SAMPLE_RATE = AudioMixer.DEFAULT_SAMPLE_RATE;
    public const int BEAT = SAMPLE_RATE * 60 / 90;
    public const int LEAD_BEATS = 1;
    public const int MAIN_BEATS = 16;
    public const int TAIL_BEATS = 2;
    public const int SECTION_FRAMES = (LEAD_BEATS + MAIN_BEATS + TAIL_BEATS) * BEAT;

    public const string WANDER = "Wander";
    public const string HEARTH = "Hearth";
    public const string RITUAL = "Ritual";
    public const string NORMAL_ID = "normal";
    public const string CORRUPT_ID = "corrupt";
    public const string RITUAL_ID = "ritual";

    private static readonly string[] SectionNames = [WANDER, HEARTH];

    // Chord roots per bar (MIDI), shared by every layer so the state fades never clash.
    private static readonly int[][] Roots = [[48, 45, 41, 43], [41, 43, 40, 45]];

    private static readonly int[][][] Chords =
    [
        [[60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62]],   // C, Am, F, G
        [[57, 60, 65], [55, 59, 62], [55, 59, 64], [57, 60, 64]],   // F, G, Em, Am
    ];

    // (beat from the main part's start, note, beats); a negative beat falls in the lead-in.
    private static readonly (float Beat, int Midi, float Beats)[][] Tune =
    [
        [(-1, 67, 1), (0, 76, 1), (1, 74, 0.5f), (1.5f, 72, 0.5f), (2, 74, 1), (3, 76, 1), (4, 69, 1.5f), (5.5f, 72, 0.5f), (6, 76, 2),
         (8, 72, 1), (9, 74, 1), (10, 76, 1), (11, 79, 1), (12, 74, 2), (14, 67, 1.5f)],
        [(-1, 69, 1), (0, 69, 1), (1, 72, 1), (2, 79, 2), (4, 79, 1), (5, 76, 1), (6, 74, 2), (8, 76, 1), (9, 79, 1),
         (10, 76, 0.5f), (10.5f, 74, 0.5f), (11, 71, 1), (12, 72, 1), (13, 69, 1), (14, 69, 1.5f)],
    ];

    public static List<State> States() => [new("Normal", NORMAL_ID), new("Corrupt", CORRUPT_ID), new(RITUAL, RITUAL_ID)];

    /// <summary>Where each section lies in every layer's clip.</summary>
    public static List<Section> Sections()
    {
        var list = new List<Section>(SectionNames.Length);
        for (int s = 0; s < SectionNames.Length; s++)
        {
            int at = s * SECTION_FRAMES;
            list.Add(new Section(SectionNames[s], at, at + LEAD_BEATS * BEAT, at + (LEAD_BEATS + MAIN_BEATS) * BEAT, at + SECTION_FRAMES,
                SAMPLE_RATE, SectionNames[(s + 1) % SectionNames.Length]));
        }
        return list;
    }

    private static readonly (string Name, Action<Score, int, int> Write, string[] States)[] Layers =
    [
        ("Pads", WritePads, [NORMAL_ID, RITUAL_ID]),
        ("Tune", WriteTune, [NORMAL_ID]),
        ("Hollow", WriteHollow, [CORRUPT_ID]),
        ("Drums", WriteRitual, [RITUAL_ID]),
    ];

    // The clips are the same on every run and never change, so a process renders them once.
    private static AudioClip[]? _clips;

    /// <summary>Fills a music system with the composed layers and states.</summary>
    public static int LayerCount => Layers.Length;

    /// <summary>Sets the system up; <paramref name="rendered"/> are the layers made beforehand (otherwise they are made now, once per process).</summary>
    public static void Compose(DynamicMusicSystem system, AudioMixerGroup? output, AudioClip[]? rendered = null)
    {
        var clips = rendered ?? (_clips ??= RenderAll());
        system.states = States();
        system.outputAudioMixerGroup = output;
        system.tracks = new List<Track>(Layers.Length);
        for (int i = 0; i < Layers.Length; i++)
            system.tracks.Add(new Track { name = Layers[i].Name, clip = clips[i], sections = Sections(), stateIDs = [.. Layers[i].States] });
    }

    /// <summary>Renders the layers side by side on worker threads; each writes only its own buffer.</summary>
    public static AudioClip[] RenderAll()
    {
        var clips = new AudioClip[Layers.Length];
        Parallel.For(0, Layers.Length, i => clips[i] = Render(Layers[i].Name, Layers[i].Write));
        return clips;
    }

    private static AudioClip Render(string name, Action<Score, int, int> write)
    {
        var score = new Score(SECTION_FRAMES * SectionNames.Length, SAMPLE_RATE, BEAT);
        for (int s = 0; s < SectionNames.Length; s++)
        {
            int origin = s * SECTION_FRAMES + LEAD_BEATS * BEAT;
            write(score, s, origin);
        }
        var samples = score.Samples;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip("music_" + name, samples, 1, SAMPLE_RATE);
    }

    private static int Limit(int origin) => origin + (MAIN_BEATS + TAIL_BEATS) * BEAT;

    private static void WritePads(Score score, int section, int origin)
    {
        int limit = Limit(origin);
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (int note in Chords[section][bar]) score.Note(origin, limit, bar * 4, note, 3.6f, Voice.Pad, 0.07f);
            int root = Roots[section][bar];
            score.Note(origin, limit, bar * 4, root, 1.8f, Voice.Bass, 0.22f);
            score.Note(origin, limit, bar * 4 + 2.5f, root, 1.3f, Voice.Bass, 0.14f);
        }
    }

    private static void WriteTune(Score score, int section, int origin)
    {
        int limit = Limit(origin);
        foreach (var (beat, midi, beats) in Tune[section]) score.Note(origin, limit, beat, midi, beats, Voice.Pluck, 0.16f);
    }

    private static void WriteHollow(Score score, int section, int origin)
    {
        int limit = Limit(origin);
        score.Note(origin, limit, 0, 48, MAIN_BEATS, Voice.Drone, 0.1f);
        score.Note(origin, limit, 0, 55, MAIN_BEATS, Voice.Drone, 0.06f);
        for (int bar = 0; bar < 4; bar++)
        {
            int root = Roots[section][bar];
            score.Note(origin, limit, bar * 4, root, 3.6f, Voice.Pad, 0.06f);
            score.Note(origin, limit, bar * 4, root + 7, 3.6f, Voice.Pad, 0.05f);
            score.Note(origin, limit, bar * 4 + 1, root + 26, 1f, Voice.Bell, 0.06f);
            score.Note(origin, limit, bar * 4 + 2.5f, root + 31, 1f, Voice.Bell, 0.045f);
        }
    }

    private static void WriteRitual(Score score, int section, int origin)
    {
        int limit = Limit(origin);
        score.Note(origin, limit, -0.5f, 45, 0.25f, Voice.Drum, 0.12f);
        score.Note(origin, limit, -0.25f, 45, 0.25f, Voice.Drum, 0.16f);
        for (int bar = 0; bar < 4; bar++)
        {
            float b = bar * 4;
            score.Note(origin, limit, b, 43, 0.5f, Voice.Drum, 0.45f);
            score.Note(origin, limit, b + 1.5f, 50, 0.25f, Voice.Drum, 0.12f);
            score.Note(origin, limit, b + 2, 45, 0.5f, Voice.Drum, 0.32f);
            score.Note(origin, limit, b + 3, 45, 0.5f, Voice.Drum, 0.22f);
            score.Note(origin, limit, b + 3.5f, 50, 0.25f, Voice.Drum, 0.1f);
            int root = Roots[section][bar] + 12;
            score.Note(origin, limit, b, root, 3.5f, Voice.Chant, 0.09f);
            if (bar % 2 == 1) score.Note(origin, limit, b + 0.5f, root + 7, 3f, Voice.Chant, 0.05f);
        }
    }
}
