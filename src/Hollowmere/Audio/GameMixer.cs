using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio;

/// <summary>
/// The game's mixer layout. Music and effects both run through the "World" bus, whose echo and
/// reverb give the corrupted zone its hollow sound; the interface clicks bypass it so menus stay
/// dry; the master's low-pass muffles everything behind a menu.
/// </summary>
public static class GameMixer
{
    public const string WORLD = "World";
    public const string MUSIC = "Music";
    public const string EFFECTS = "Effects";
    public const string INTERFACE = "Interface";

    public const string MUSIC_VOL = "MusicVol";
    public const string UI_MUFFLE = "uiMuffle";
    public const string CORRUPTION_ECHO_WET = "CorruptionEchoWet";
    public const string CORRUPTION_REVERB_WET = "CorruptionReverbWet";

    public const float OPEN_CUTOFF = 22000f;

    /// <summary>Makes the groups and exposes the parameters once per mixer; later calls change nothing.</summary>
    public static void Setup(AudioMixer mixer)
    {
        if (mixer.FindGroup(WORLD) != null) return;
        var world = mixer.CreateGroup(WORLD);
        var music = mixer.CreateGroup(MUSIC, world);
        mixer.CreateGroup(EFFECTS, world);
        mixer.CreateGroup(INTERFACE);

        world.EchoDelayMs = 420f;
        world.EchoDecay = 0.45f;
        mixer.Master.LowPassCutoff = OPEN_CUTOFF;
        mixer.ExposeParameter(MUSIC_VOL, music, MixerParameter.Volume);
        mixer.ExposeParameter(UI_MUFFLE, mixer.Master, MixerParameter.LowPassCutoff);
        mixer.ExposeParameter(CORRUPTION_ECHO_WET, world, MixerParameter.EchoWet);
        mixer.ExposeParameter(CORRUPTION_REVERB_WET, world, MixerParameter.ReverbWet);
    }

    public static AudioMixerGroup Group(AudioMixer mixer, string name)
    {
        Setup(mixer);
        return mixer.FindGroup(name)!;
    }
}
