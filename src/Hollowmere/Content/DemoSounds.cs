using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;

namespace Hollowmere.Content;

/// <summary>
/// The demo's sounds, synthesised at start and played through the mixer's effects group: a
/// three-note chime on Space (or the HUD's chime button), at most once per
/// <see cref="CHIME_COOLDOWN"/>, and the soft footstep the villagers' walk raises.
/// </summary>
public sealed class DemoSounds : Component
{
    public const float CHIME_COOLDOWN = 1.5f;
    public const string EFFECTS_GROUP = "Effects";

    private static AudioClip? _chime, _footstep;
    private AudioSource _chimeSource = null!;
    private float _sinceChime = float.MaxValue;

    public static AudioClip ChimeClip => _chime ??= Synth.Sequence("Chime", 0.02f,
        Synth.Tone("C6", 1046.5f, 0.18f, Waveform.Triangle, 0.35f, release: 0.12f),
        Synth.Tone("E6", 1318.5f, 0.18f, Waveform.Triangle, 0.35f, release: 0.12f),
        Synth.Tone("G6", 1568f, 0.4f, Waveform.Triangle, 0.35f, release: 0.3f));

    public static AudioClip FootstepClip => _footstep ??= Synth.Noise("Footstep", 0.06f, 0.12f, release: 0.05f);

    /// <summary>How many times the chime has played.</summary>
    public int Chimes { get; private set; }

    /// <summary>0 just after a chime, 1 when it may play again.</summary>
    public float ChimeReadiness => Math.Clamp(_sinceChime / CHIME_COOLDOWN, 0f, 1f);

    public AudioMixerGroup Effects => World.Audio.FindGroup(EFFECTS_GROUP) ?? World.Audio.CreateGroup(EFFECTS_GROUP);

    public AudioSource ChimeSource => _chimeSource;

    /// <summary>Plays the chime unless it is cooling down; true when it started.</summary>
    public bool Chime()
    {
        if (_sinceChime < CHIME_COOLDOWN) return false;
        _sinceChime = 0f;
        _chimeSource.Play();
        Chimes++;
        return true;
    }

    /// <summary>A footstep source for a walker: heard from where it stands, quieter with distance.</summary>
    public AudioSource AddFootsteps(GameObject walker)
    {
        var source = walker.AddComponent<AudioSource>();
        source.Clip = FootstepClip;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 40f;
        source.Volume = 0.6f;
        source.OutputGroup = Effects;
        return source;
    }

    protected override void Awake()
    {
        _chimeSource = GameObject.AddComponent<AudioSource>();
        _chimeSource.Clip = ChimeClip;
        _chimeSource.OutputGroup = Effects;
    }

    protected override void Update()
    {
        if (_sinceChime < float.MaxValue) _sinceChime += World.Time.DeltaTime;
        if (KeyboardInput.Pressed(Key.Space)) Chime();
    }
}
