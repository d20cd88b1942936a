using System.Collections;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;
using Hollowmere.Persistence;
using Hollowmere.UI;

namespace Hollowmere.Buildings;

/// <summary>
/// The main building: its level is the game's level. Rebuilt from a ruin at level 1, then fed for
/// every further level; each level-up plays a ritual, grows the corruption and pans the camera over
/// what the new level revealed, and ends by announcing the new level to the world.
/// </summary>
public sealed partial class Cauldron : Building
{
    public const string RECONSTRUCT_TRIGGER = "Reconstruct";
    public const float SHOCKWAVE_PER_RADIUS = 3.375f;
    public const float RECONSTRUCTION_RITUAL = 3.0004f;
    public const float RECONSTRUCTION_TAIL = 1.75f;
    public const float REGULAR_RITUAL = 2.6004f;
    public const float REGULAR_TAIL = 2.6004f;
    public const float STEP = 0.3996f;
    public const float FOLLOWER_WAIT_AFTER_RITUAL = 1.3f;
    public const float REVEAL_DELAY = 0.8f;
    public const float BOWL_SHAKE_DURATION = 0.1f;
    public static readonly Vector3 BowlPunch = new(0f, -0.05f, 0f);

    /// <summary>The level-up camera looks down on the Cauldron from this side, about 53° down.</summary>
    public static readonly Vector3 LevelUpCameraDirection = Vector3.Normalize(new Vector3(0f, 0.8f, -0.6f));

    /// <summary>The level-up camera's distance: near enough to read the Cauldron, far enough for the ring.</summary>
    public const float LEVEL_UP_CAMERA_MIN_DISTANCE = 24f;

    /// <summary>Distance per unit of corruption radius that keeps the whole ring, its near edge too, in a 40° view.</summary>
    public const float LEVEL_UP_CAMERA_PER_RADIUS = 3.2f;

    /// <summary>Past the island's shore the ring only crosses sea: the camera frames no further out.</summary>
    public const float LEVEL_UP_CAMERA_MAX_RADIUS = 40f;

    /// <summary>Splashes in the pool; a landing while all are playing makes its sound but no splash.</summary>
    public const int MAX_SPLASH_EFFECTS = 10;

    public GameObject? ruinedCauldron;
    public CauldronEffects? effects;
    public GameObject? cauldronBowl;

    /// <summary>The splash a resource makes landing in the brew.</summary>
    public Template<Engine.Rendering.ParticleSystem>? splashTemplate;

    /// <summary>Played when the Cauldron is rebuilt from its ruin.</summary>
    public Audio.SoundEffect? firstBuildSound;

    /// <summary>The simmer and the bubbling of the brew: looped, heard only once the Cauldron stands.</summary>
    public Engine.Audio.AudioSource? ambientSound, bubbleSound;

    public const float AMBIENT_FADE_SECONDS = 1f;
    private float _ambientVolume, _bubbleVolume;

    private readonly Queue<GameObject> _splashEffects = new();

    private Vector3 _cauldronBowlPos;
    private readonly Action _shakeBowl;

    public Cauldron()
    {
        type = Type.Cauldron;
        _shakeBowl = ShakeBowl;
    }

    // Followers are still brought to the Cauldron at its last level.
    protected override bool KeepsAreaAtMaxLevel => true;

    // Its own level-ups only open the Cauldron when it was locked; an open one keeps its pointer to
    // itself, which its level-up sequence hides and shows.
    protected override void OnAfterCauldronLevelUp(int cauldronLevel)
    {
        if (IsLocked()) base.OnAfterCauldronLevelUp(cauldronLevel);
    }

    public static readonly Vector3 FollowerBubbleOffset = new(0f, 5f, 0f);

    protected override void Init()
    {
        InitFollowerAsk(Transform.Position + FollowerBubbleOffset);
        base.Init();
    }

    /// <summary>While followers are missing only the follower bubble shows; once they stand in place the resources take over.</summary>
    protected override void UpdateRequirementBubble()
    {
        if (_maxLevel)
        {
            HideAsksAtMaxLevel();
            return;
        }
        bool needFollowers = RequiresFollowers();
        int active = ActiveFollowerCount();
        int wanted = data.GetRequirements(Level)?.followers ?? 0;
        if (active != wanted || needFollowers) _requirementBubble?.Toggle(false);
        else base.UpdateRequirementBubble();
        if (_followerBubble != null)
        {
            _followerBubble.UpdateRequirements(wanted - active);
            _followerBubble.Toggle(needFollowers);
        }
        effects?.ToggleSacrificeReady(!needFollowers && active > 0);
        followerSpots?.UpdateAvailable(wanted);
    }

    /// <summary>Shows as many spots as the level wants followers; none once maxed out.</summary>
    private void UpdateSpots() =>
        followerSpots?.UpdateAvailable(_maxLevel ? 0 : data.GetRequirements(Level)?.followers ?? 0);

    public int GetMaxLevel() => data.requirements.Count;

    protected override void Awake()
    {
        base.Awake();
        The.Cauldron = this;
        if (cauldronBowl != null) _cauldronBowlPos = cauldronBowl.Transform.LocalPosition;
        // The sources carry their authored loudness; the sound setting scales it.
        _ambientVolume = ambientSound?.Volume ?? 0f;
        _bubbleVolume = bubbleSound?.Volume ?? 0f;
        if (ambientSound != null) ambientSound.Volume = 0f;
        if (bubbleSound != null) bubbleSound.Volume = 0f;
    }

    /// <summary>Starts both loops (from level 1 on) and fades them in to the sound setting.</summary>
    private void StartAmbientSounds()
    {
        StartLoop(ambientSound, _ambientVolume);
        StartLoop(bubbleSound, _bubbleVolume);
    }

    private static void StartLoop(Engine.Audio.AudioSource? source, float authored)
    {
        if (source == null) return;
        if (!source.IsPlaying) source.Play();
        Audio.FadeAudioSource.StartFade(source, AMBIENT_FADE_SECONDS, authored * Audio.AudioManager.GetSoundVolume());
    }

    /// <summary>Sets both loops to the sound setting at once (the settings panel's sound switch).</summary>
    public void AmbientSoundsRefresh()
    {
        if (ambientSound != null) ambientSound.Volume = _ambientVolume * Audio.AudioManager.GetSoundVolume();
        if (bubbleSound != null) bubbleSound.Volume = _bubbleVolume * Audio.AudioManager.GetSoundVolume();
    }

    public override void StartBuilding()
    {
        base.StartBuilding();
        effects?.ToggleMaxLevel(_maxLevel);
        PrepareSplashes();
        if (Level > 0) StartAmbientSounds();
    }

    private void PrepareSplashes()
    {
        if (splashTemplate == null || _splashEffects.Count > 0) return;
        var holder = new GameObject("Splashes");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        for (int i = 0; i < MAX_SPLASH_EFFECTS; i++)
        {
            var splash = splashTemplate.Instantiate();
            splash.Transform.SetParent(holder.Transform, worldPositionStays: false);
            splash.GameObject.SetActive(false);
            _splashEffects.Enqueue(splash.GameObject);
        }
    }

    public int SplashesPlaying
    {
        get
        {
            int n = 0;
            foreach (var s in _splashEffects) if (s.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>A resource landed in the brew: the gulp, and a splash from the pool when one is free.</summary>
    public override void PlaySplashEffect(LootElement.Type type, Vector3 position)
    {
        The.Sounds?.cauldronConsume?.Play3D(position);
        if (_splashEffects.Count == 0 || _splashEffects.Peek().ActiveSelf) return;
        var splash = _splashEffects.Dequeue();
        splash.Transform.Position = new Vector3(position.X, 0f, position.Z);
        splash.SetActive(true);
        var ps = splash.GetComponent<Engine.Rendering.ParticleSystem>();
        ps?.Restart();
        // It hides itself when its specks are gone, ready for the next landing.
        splash.GetComponent<Content.PooledEffect>()?.HideAfter(ps != null ? ps.Duration + ps.StartLifetime : 1f);
        _splashEffects.Enqueue(splash);
    }

    /// <summary>The current level's progress for the heads-up display: each resource line and the followers weigh the same.</summary>
    public float CalculateLevelProgress()
    {
        var total = data.GetRequirements(Level);
        if (total == null || _resourceReq.Count == 0) return 0f;
        int parts = total.resources.Length + (total.followers > 0 ? 1 : 0);
        if (parts == 0) return 0f;
        float progress = 0f;
        int lines = Math.Min(total.resources.Length, _resourceReq.Count);
        for (int i = 0; i < lines; i++)
        {
            int needed = total.resources[i].amount;
            if (needed > 0) progress += (1f - (float)_resourceReq[i].amount / needed) / parts;
            else progress += 1f / parts;
        }
        if (total.followers > 0)
            progress += (float)Math.Min(total.followers, ReservedFollowerCount()) / total.followers / parts;
        return progress;
    }

    public int GetRequiredResourceCountByType(LootElement.Type resource)
    {
        for (int i = 0; i < _resourceReq.Count; i++)
            if (_resourceReq[i].type == resource) return _resourceReq[i].amount;
        return 0;
    }

    protected override bool CanAssignFollowers() => RequiresFollowers() || _maxLevel;

    /// <summary>Every throw that takes something moves the HUD's Cauldron card; an empty throw changes nothing on it.</summary>
    protected override void Consume()
    {
        int before = _amountDropped;
        base.Consume();
        if (_amountDropped != before) The.UIGameplay?.UpdateCauldronProgress();
    }

    protected override void SpawnResourceVisual(LootElement.Type resource, float delay, int count)
    {
        var character = The.Player?.character;
        if (character == null || resourceFlyTarget == null) return;
        var from = character.Transform.Position;
        for (int i = 0; i < count; i++)
            Resources.BuildingResource.SpawnInto(this, resource, from, randomizeRotation: true, delay, ThrowsSplash, _shakeBowl);
    }

    /// <summary>The ruin (level 0) has no bowl to splash into.</summary>
    public override bool ThrowsSplash => Level > 0;

    private void ShakeBowl()
    {
        if (cauldronBowl == null) return;
        var bowl = cauldronBowl.Transform;
        bowl.KillTweens();
        bowl.LocalPosition = _cauldronBowlPos;
        bowl.TweenPunchPosition(BowlPunch, BOWL_SHAKE_DURATION, 10, 1f);
    }
}
