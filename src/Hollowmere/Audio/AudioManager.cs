using Hollowmere.Core;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Audio;

/// <summary>
/// The one audio manager of the process. It owns the pools of 2D and 3D sources that sound
/// effects play through (pools only grow, a source is reused once it stops; the game makes them
/// up front), remembers which effect each source was last handed to for the concurrency rules,
/// holds the global sound and music volumes from the settings, and starts the music.
/// </summary>
public sealed class AudioManager : Component
{
    public const string SOURCES_NAME = "AUDIO_SOURCES";
    public const string SOURCE_3D_NAME = "Source";

    /// <summary>The running world's manager; none before its first game scene, nor without a world.</summary>
    public static AudioManager? Instance => World.HasCurrent ? World.Current.Service<Slot>().Manager : null;

    // Each world has its own manager.
    private sealed class Slot
    {
        public AudioManager? Manager;
    }

    /// <summary>Global effect volume, 0 or 1 from the settings. Process-wide: the settings may be applied before the manager exists.</summary>
    public static float soundVolume = 1f;

    /// <summary>Global music volume, 0 or 1 from the settings.</summary>
    public static float musicVolume = 1f;

    public MusicSwitcher? MusicSwitcher;
    public AudioSource? music;
    public GameObject? sourcesGO;
    public readonly List<AudioSource> audioSources = new(16);
    public readonly List<AudioSource> audioSources3D = new(16);
    public readonly Dictionary<AudioSource, SoundEffect> sourceEffectMap = new(32);
    public Camera? _cam;
    public Sounds? sfx;

    /// <summary>Music volume times the music fade factor, which nothing fades yet.</summary>
    public static float FinalMusicVolume => musicVolume * 1f;

    /// <summary>The unscaled clock effects time their delays with.</summary>
    internal float UnscaledNow => (float)World.Time.UnscaledTime;

    /// <summary>Makes the manager on a new object with its catalogue and music switcher set before it wakes.</summary>
    public static AudioManager Create(World world, Sounds? sfx, MusicSwitcher? switcher, string name = "AudioManager")
    {
        var go = new GameObject(name, world);
        go.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager.sfx = sfx;
        manager.MusicSwitcher = switcher;
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        World.Service<Slot>().Manager = this;
        GameObject.DontDestroyOnLoad(GameObject);

        GameMixer.Setup(World.Audio);
        if (sfx != null) sfx.Bind(World);
        The.Sounds = sfx;
        The.Switcher = MusicSwitcher;
        sourcesGO = FindChild(SOURCES_NAME) ?? NewChild(SOURCES_NAME);
        // The desktop output already runs with short device buffers; there is no per-platform size to set here.
        RefreshMusicState();
        MusicSwitcher?.StartPlayback();
    }

    protected override void OnEnable() => _cam = Camera.Main;

    // 3D effects are heard from the main camera; it may be made after the manager, so look each frame until it is there.
    protected override void LateUpdate()
    {
        if (_cam != null && !_cam.IsDestroyed && World.Audio.Listener != null) return;
        _cam = Camera.Main;
        if (_cam != null && _cam.GetComponent<AudioListener>() == null) _cam.GameObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        var slot = World.Service<Slot>();
        if (slot.Manager == this) slot.Manager = null;
    }

    // ---- pools ------------------------------------------------------------------------------

    /// <summary>
    /// Makes idle sources up front until each pool holds at least this many, so the sounds that
    /// overlap in play find one free instead of making one mid-game.
    /// </summary>
    public void MakeSources(int sources2D, int sources3D)
    {
        while (audioSources.Count < sources2D) audioSources.Add(sourcesGO!.AddComponent<AudioSource>());
        while (audioSources3D.Count < sources3D) audioSources3D.Add(NewSource3D());
    }

    public AudioSource GetFreeAudioSource(SoundEffect effect) => GetFree(effect, audioSources, is3D: false);

    public AudioSource GetFreeAudioSource3D(SoundEffect effect) => GetFree(effect, audioSources3D, is3D: true);

    private AudioSource GetFree(SoundEffect effect, List<AudioSource> pool, bool is3D)
    {
        if (effect.concurrentLimit == SoundEffect.ConcurrentLimit.RestartOldest && !IsBelowConcurrentLimit(effect))
        {
            // Only a source of the same pool will do: a 3D play must not take over the effect's 2D source, or the reverse.
            var oldest = GetOldestSource(effect, pool);
            if (oldest != null) return oldest;
        }
        AudioSource? free = null;
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].IsPlaying) { free = pool[i]; break; }
        }
        if (free == null)
        {
            free = is3D ? NewSource3D() : sourcesGO!.AddComponent<AudioSource>();
            pool.Add(free);
        }
        free.Volume = soundVolume;
        sourceEffectMap[free] = effect;
        return free;
    }

    /// <summary>True when the effect may start another voice: no cap, or fewer playing than the cap.</summary>
    public bool IsBelowConcurrentLimit(SoundEffect effect)
    {
        if (effect.maxConcurrentSounds == 0) return true;
        int playing = 0;
        foreach (var (source, owner) in sourceEffectMap)
        {
            if (owner != effect || !source.IsPlaying) continue;
            if (++playing >= effect.maxConcurrentSounds) return false;
        }
        return true;
    }

    /// <summary>A source of this effect that is free, else the one that has played longest; none if it has none.</summary>
    public AudioSource? GetOldestSource(SoundEffect effect)
    {
        AudioSource? oldest = null;
        foreach (var (source, owner) in sourceEffectMap)
        {
            if (owner != effect) continue;
            if (!source.IsPlaying) return source;
            if (oldest == null || source.TimeSamples > oldest.TimeSamples) oldest = source;
        }
        return oldest;
    }

    /// <summary>The same, among the sources of one pool.</summary>
    private AudioSource? GetOldestSource(SoundEffect effect, List<AudioSource> pool)
    {
        AudioSource? oldest = null;
        for (int i = 0; i < pool.Count; i++)
        {
            var source = pool[i];
            if (!sourceEffectMap.TryGetValue(source, out var owner) || owner != effect) continue;
            if (!source.IsPlaying) return source;
            if (oldest == null || source.TimeSamples > oldest.TimeSamples) oldest = source;
        }
        return oldest;
    }

    public void StopAllSourcesOfEffect(SoundEffect effect)
    {
        foreach (var (source, owner) in sourceEffectMap)
            if (owner == effect && source.IsPlaying) source.Stop();
    }

    // ---- music ------------------------------------------------------------------------------

    /// <summary>Applies the music volume: the music source follows it, and the mixer's music fades in at 1 and out at 0.</summary>
    public static void RefreshMusicState()
    {
        var manager = Instance;
        if (manager == null || manager.IsDestroyed) return;
        if (manager.music != null) manager.music.Volume = musicVolume;
        if (musicVolume == 0f) manager.sfx?.MusicOff();
        else if (musicVolume == 1f) manager.sfx?.MusicOn();
    }

    public static bool IsMusicMuted() => MathF.Abs(musicVolume) < 1e-5f;

    public static float GetSoundVolume() => soundVolume;

    // ---- helpers ----------------------------------------------------------------------------

    private GameObject? FindChild(string name)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i).GameObject;
        return null;
    }

    private AudioSource NewSource3D()
    {
        var source = NewChild(SOURCE_3D_NAME).AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        return source;
    }

    private GameObject NewChild(string name)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>Back to a fresh process: full volumes.</summary>
    internal static void ResetForNewProcess()
    {
        soundVolume = musicVolume = 1f;
    }
}
