using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Util;

namespace Hollowmere.Audio;

/// <summary>
/// A designer sound: a few clips and the rules for playing them (which clip, how often, how many
/// at once, pitch and start-delay spread, 3D settings). Callers hold the asset and call
/// <see cref="Play(float)"/> or <see cref="Play3D"/>; the sources come from the
/// <see cref="AudioManager"/>'s pools. Timing state lives in the asset and is shared by every caller.
/// </summary>
public class SoundEffect
{
    public enum ConcurrentLimit { None = 0, DontPlay = 1, RestartOldest = 2 }

    public enum Mode { Random = 0, RandomNonLast = 1, SequentialAutoReset = 2 }

    public const float MIN_PITCH = -3f;
    public const float MAX_PITCH = 3f;

    public string name = "";
    public bool muted;
    public AudioMixerGroup? mixerAttach;
    public float volume = 1f;
    public float minDelay;
    public ConcurrentLimit concurrentLimit = ConcurrentLimit.None;
    public int maxConcurrentSounds = 1;
    public float sequentialResetTime = 1f;
    public Mode mode = Mode.Random;
    public List<AudioClip> clips = new();
    public bool looping;
    public bool pitchRange;
    public float pitch = 1f;
    public Vector2 pitchSlider = new(1f, 1f);
    public bool playDelayed;
    public Vector2 playDelayedSlider = new(1f, 1f);
    public int priority = 128;
    public SoundSettings3D? soundSettings3D;
    public int lastIndex = -1;
    public float nextResetTime;

    // A fresh asset has never played, so its first play is never held back by the minimum delay.
    public float lastPlayTime = float.NegativeInfinity;
    public string importantNotes = "";

    /// <summary>Plays a clip chosen by <see cref="mode"/> in 2D; the source used, or none.</summary>
    public virtual AudioSource? Play(float volumeMultiplier = 1f)
    {
        var manager = AudioManager.Instance;
        if (manager == null || clips.Count == 0) return null;
        int index = PickIndex(manager.UnscaledNow);
        return Play(index, muted ? 0f : volumeMultiplier);
    }

    /// <summary>Plays the clip at <paramref name="index"/> (clamped to the last) in 2D; the source used, or none.</summary>
    public AudioSource? Play(int index, float volumeMultiplier)
    {
        var manager = AudioManager.Instance;
        if (manager == null || clips.Count == 0) return null;
        float now = manager.UnscaledNow;
        if (now < lastPlayTime + minDelay) return null;
        lastPlayTime = now;
        if (concurrentLimit == ConcurrentLimit.DontPlay && !manager.IsBelowConcurrentLimit(this)) return null;

        index = Math.Clamp(index, 0, clips.Count - 1);
        lastIndex = index;
        var source = manager.GetFreeAudioSource(this);
        source.Priority = priority;
        source.Transform.LocalPosition = Vector3.Zero;
        source.Clip = clips[index];
        source.Volume = volume * AudioManager.soundVolume * volumeMultiplier;
        source.OutputGroup = mixerAttach;
        source.Loop = looping;
        source.Pitch = NextPitch();
        Start(source);
        return source;
    }

    /// <summary>Plays a clip chosen by <see cref="mode"/> from a world position.</summary>
    public virtual void Play3D(Vector3 position, float volumeMultiplier = 1f)
    {
        var manager = AudioManager.Instance;
        if (manager == null || clips.Count == 0) return;
        float now = manager.UnscaledNow;
        if (now < lastPlayTime + minDelay) return;
        if (concurrentLimit == ConcurrentLimit.DontPlay && !manager.IsBelowConcurrentLimit(this)) return;

        lastPlayTime = now;
        int index = Math.Clamp(PickIndex(now), 0, clips.Count - 1);
        lastIndex = index;
        var source = manager.GetFreeAudioSource3D(this);
        source.Priority = priority;
        source.Transform.Position = position;
        source.Clip = clips[index];
        source.Pitch = NextPitch();
        source.Volume = muted ? 0f : volume * AudioManager.soundVolume * volumeMultiplier;
        source.OutputGroup = mixerAttach;
        source.Loop = false;
        Apply3D(source, soundSettings3D);
        Start(source);
    }

    /// <summary>Stops every playing source this effect was handed.</summary>
    public void StopAll() => AudioManager.Instance?.StopAllSourcesOfEffect(this);

    /// <summary>Forgets when it last played, as a freshly loaded asset.</summary>
    public void ResetTiming()
    {
        lastPlayTime = float.NegativeInfinity;
        lastIndex = -1;
        nextResetTime = 0f;
    }

    private int PickIndex(float now)
    {
        int count = clips.Count;
        switch (mode)
        {
            case Mode.RandomNonLast:
                int pick = GameRandom.Sounds.Next(count);
                while (count > 1 && pick == lastIndex) pick = GameRandom.Sounds.Next(count);
                return pick;
            case Mode.SequentialAutoReset:
                if (now >= nextResetTime) lastIndex = -1;
                int next = Math.Min(lastIndex + 1, count - 1);
                nextResetTime = now + sequentialResetTime;
                return next;
            default:
                return GameRandom.Sounds.Next(count);
        }
    }

    private float NextPitch() => pitchRange
        ? Math.Clamp(Lerp(pitchSlider.X, pitchSlider.Y, GameRandom.Sounds.NextSingle()), MIN_PITCH, MAX_PITCH)
        : Math.Clamp(pitch, MIN_PITCH, MAX_PITCH);

    private void Start(AudioSource source)
    {
        if (playDelayed) source.PlayDelayed(Lerp(playDelayedSlider.X, playDelayedSlider.Y, GameRandom.Sounds.NextSingle()));
        else source.Play();
    }

    private static void Apply3D(AudioSource source, SoundSettings3D? settings)
    {
        if (settings == null)
        {
            source.DopplerLevel = 1f;
            source.RolloffMode = AudioRolloffMode.Linear;
            source.MinDistance = 1f;
            source.MaxDistance = 500f;
            source.Spread = 180f;
            source.CustomRolloffCurve = null;
            return;
        }
        source.DopplerLevel = settings.dopplerLevel;
        source.Spread = settings.spread;
        source.RolloffMode = settings.rolloffMode;
        source.MinDistance = settings.minDistance;
        source.MaxDistance = settings.maxDistance;
        // A custom rolloff always needs a curve; without one the sound would carry across the whole island.
        source.CustomRolloffCurve = settings.useCustomVolumeCurves || settings.rolloffMode == AudioRolloffMode.Custom
            ? settings.volumeCurve : null;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override string ToString() => name;

    /// <summary>
    /// A looping 3D source on <paramref name="host"/> that plays this effect's first clip at its
    /// volume, for ambiences that run for as long as their object stands; null without a clip.
    /// </summary>
    public AudioSource? AddLoopSource(Engine.Core.GameObject host, float maxDistance)
    {
        if (clips.Count == 0) return null;
        var source = host.AddComponent<AudioSource>();
        source.Clip = clips[0];
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MaxDistance = maxDistance;
        source.OutputGroup = mixerAttach;
        return source;
    }
}
