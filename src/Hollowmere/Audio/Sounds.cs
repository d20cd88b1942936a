using Hollowmere.Core;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Audio;

/// <summary>
/// The catalogue of shared sound effects gameplay code plays by slot, and the mixer automation
/// that goes with the game's moods: the hollow echo of the corrupted zone, the muffle behind
/// menus, and the music volume ramps. Every change is a linear tween of an exposed parameter.
/// </summary>
public sealed class Sounds
{
    public const string ENTER_CORRUPT_ID = "EnterCorrupt";
    public const string EXIT_CORRUPT_ID = "ExitCorrupt";
    public const int MUFFLE_ID = 123321123;
    public const int UNMUFFLE_ID = 321321123;

    // Boxed once so stopping a tween by id allocates nothing.
    private static readonly object MuffleId = MUFFLE_ID;
    private static readonly object UnMuffleId = UNMUFFLE_ID;

    public AudioMixer? mixer;

    public SoundEffect? hitAddon;
    public SoundEffect? lootStartFly;
    public SoundEffect? enterExit;
    public SoundEffect? startHitAxe;
    public SoundEffect? startHitPickaxe;
    public SoundEffect? startHitSickle;
    public SoundEffect? build;
    public SoundEffect? convertSuccess;
    public SoundEffect? toolStandDeactivate;
    public SoundEffect? resourcePackPopup;
    public SoundEffect? resourcePackPopupHide;
    public SoundEffect? spawnResourceToConsume;
    public SoundEffect? resourceIsConsumed;
    public SoundEffect? cauldronConsume;
    public SoundEffect? click;
    public SoundEffect? clickDown;
    public SoundEffect? toggle;
    public SoundEffect? followerFed;
    public SoundEffect? followerNope;
    public SoundEffect? progressBar;
    public SoundEffect? animalSpawn;
    public SoundEffect? playerRandomVoice;

    private World? _world;
    private Action? _enterCorrupt, _exitCorrupt;

    /// <summary>Ties the catalogue to the world whose tweens run its fades; the audio manager calls it.</summary>
    public void Bind(World world)
    {
        _world = world;
        mixer ??= world.Audio;
    }

    private TweenManager? Tweens => _world?.Tweens;

    public void OnPlayerEnterCorruptionZone()
    {
        enterExit?.Play();
        var tweens = Tweens;
        if (tweens == null) return;
        tweens.KillById(EXIT_CORRUPT_ID);
        tweens.DelayedCall(0.5f, _enterCorrupt ??= EnterCorrupt, ignoreTimeScale: true).SetId(ENTER_CORRUPT_ID);
    }

    public void OnPlayerExitCorruptionZone()
    {
        enterExit?.Play();
        var tweens = Tweens;
        if (tweens == null) return;
        tweens.KillById(ENTER_CORRUPT_ID);
        tweens.DelayedCall(0.5f, _exitCorrupt ??= ExitCorrupt, ignoreTimeScale: true).SetId(EXIT_CORRUPT_ID);
    }

    private void EnterCorrupt()
    {
        Fade(GameMixer.CORRUPTION_ECHO_WET, 0f, 1f);
        Fade(GameMixer.CORRUPTION_REVERB_WET, -5f, 2f);
        The.Switcher?.MusicGoCorrupt();
    }

    private void ExitCorrupt()
    {
        Fade(GameMixer.CORRUPTION_ECHO_WET, Decibels.SILENT, 2f);
        Fade(GameMixer.CORRUPTION_REVERB_WET, Decibels.SILENT, 2f);
        The.Switcher?.MusicGoNormal();
    }

    public void MuffleForUi()
    {
        StopMuffleTweens();
        Fade(GameMixer.UI_MUFFLE, 700f, 2f)?.SetId(MuffleId);
    }

    public void UnMuffleForUi()
    {
        StopMuffleTweens();
        Fade(GameMixer.UI_MUFFLE, GameMixer.OPEN_CUTOFF, 0.25f)?.SetId(UnMuffleId);
    }

    public void AdjustMusicVolumeUp() => Fade(GameMixer.MUSIC_VOL, 0f, 10f);

    public void AdjustMusicVolumeDown() => Fade(GameMixer.MUSIC_VOL, -10f, 10f);

    public void MusicOn() => Fade(GameMixer.MUSIC_VOL, 0f, 1f);

    public void MusicOff() => Fade(GameMixer.MUSIC_VOL, Decibels.SILENT, 1f);

    private void StopMuffleTweens()
    {
        var tweens = Tweens;
        if (tweens == null) return;
        tweens.KillById(UnMuffleId);
        tweens.KillById(MuffleId);
    }

    private ValueTween<float>? Fade(string parameter, float target, float duration) => mixer?.FadeParameter(parameter, target, duration);
}
