/*
 * Stages a building's level-ups as timed rituals: the first rebuilds the shrine, the next raises
 * the Kraken. Between rituals it shows either a follower ask or the base class's resource ask,
 * depending on how the active followers compare with the count in the level's data.
 * LevelUpSequence drives the player, follower spots, effects, Kraken and camera in turn before it
 * calls FinalizeLevellingUp. The Kraken, sounds, effects and cameras may be absent: their steps
 * are then skipped, while the waits still run.
 */
using System.Collections;
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Followers;
using Hollowmere.UI;

namespace Hollowmere.Buildings;

/// <summary>
/// The ruined shrine by the sea. Rebuilt with resources (level 1), it wakes the Kraken below the
/// waves; with enough followers chanting at its ring it summons it (level 2, the last), and from
/// then on the Kraken trades animals for fish.
/// </summary>
public sealed class KrakenShrine : Building
{
    public const float START_DELAY = 0.2f;
    public const float HINT_CAMERA_DELAY = 0.5f;
    public const float HINT_CAMERA_HOLD = 4f;
    public const float EMERGE_TO_RITUAL_END = 1f;
    /// <summary>
    /// Counted from the end of the ritual, not from the emergence: the interaction area opens 1 +
    /// 6.5 = 7.5 s after Emerge.
    /// </summary>
    public const float EMERGE_TO_AREA = 6.5f;
    public const float FOLLOWER_WAIT_AFTER_RITUAL = 3f;
    public const string RITUAL_START = "Kraken_Ritual_Start";
    public const string RITUAL_FINISH = "Kraken_Ritual_Finish";
    public static readonly System.Numerics.Vector3 FollowerBubbleOffset = new(0f, 5f, 0f);

    public Kraken? kraken;
    public GameObject? summonRitualVFX;
    public SoundEffect? krakenEmergeSound;
    public SoundEffect? krakenSummonSound;
    public SoundEffect? krakenReconstruct;

    public KrakenShrine() => type = Type.KrakenShrine;

    protected override void Init()
    {
        // Called before base.Init, so whatever that triggers runs with the ask already
        // initialised. The position is worked out once, 5 units above the centre.
        InitFollowerAsk(Center.Transform.Position + FollowerBubbleOffset);
        base.Init();
    }

    protected override void SetupForLevel(int newLevel)
    {
        base.SetupForLevel(newLevel);
        // Reads _maxLevel only after the base call, so a value changed there is the one passed on.
        // With level 2 as the last, level 0 gives (false, false), level 1 (false, true) and level
        // 2 (true, true).
        kraken?.Setup(active: _maxLevel, built: newLevel > 0);
    }

    /// <summary>
    /// Looks up the ask by the current level, so it changes as soon as Level does; a level without
    /// requirements asks for nobody.
    /// </summary>
    private int WantedFollowers => data.GetRequirements(Level)?.followers ?? 0;

    /// <summary>
    /// Whether the shrine can be taken further now: unlocked, not finished, and the island holds
    /// enough followers (corrupted, convertable, following or working) for the level's ask.
    /// </summary>
    public bool IsProgressionPossible()
    {
        if (IsLocked() || _maxLevel) return false;
        return FollowerManager.Instance.GetAvailableFollowers().Length >= WantedFollowers;
    }

    public override bool CanShowPointerArrow() => IsProgressionPossible();

    protected override void UpdateRequirementBubble()
    {
        if (_maxLevel)
        {
            HideAsksAtMaxLevel();
            return;
        }
        int wanted = WantedFollowers;
        int active = ActiveFollowerCount();
        int missing = wanted - active;
        // The resource ask appears only once the follower ask is met. With 5 wanted and 3 active,
        // the follower bubble shows 2 and the resource bubble hides; at 5 active, missing is 0 and
        // they swap.
        if (active == wanted) base.UpdateRequirementBubble();
        else _requirementBubble?.Toggle(false);
        if (_followerBubble != null)
        {
            _followerBubble.UpdateRequirements(missing);
            _followerBubble.Toggle(missing > 0 && !IsLocked());
        }
        // Takes the whole count wanted, not the missing part the bubble shows.
        followerSpots?.UpdateAvailable(wanted);
    }

    protected override void OnAfterCauldronLevelUp(int cauldronLevel)
    {
        base.OnAfterCauldronLevelUp(cauldronLevel);
        // The follower bubble depends on IsLocked, so it is worked out again once the base class
        // has handled the Cauldron's new level.
        UpdateRequirementBubble();
    }

    protected override IEnumerator LevelUpSequence()
    {
        // Level has already been raised when this runs, so 1 means the rebuild has just been paid
        // for and any other value plays the summoning.
        bool rebuilding = Level == 1;
        yield return Wait.Seconds(START_DELAY);
        The.Player?.character?.StartRitual(resourceFlyTarget ?? GameObject);
        followerSpots?.StartRitual();
        var at = Transform.Position;
        var cameras = The.CameraController;

        if (rebuilding)
        {
            krakenReconstruct?.Play3D(at);
            onBuiltVFX?.SetActive(true);
            yield return Wait.Seconds(buildSequenceDuration - RITUAL_END_LEAD);
            EndRitual();
            // The two waits add up to buildSequenceDuration, so the ritual ends RITUAL_END_LEAD
            // seconds before the new look appears.
            yield return Wait.Seconds(RITUAL_END_LEAD);
            UpdateVisual();
            kraken?.OnShrineBuilt();
            yield return Wait.Seconds(HINT_CAMERA_DELAY);
            if (cameras != null && kraken != null)
            {
                cameras.SetCameraTarget(kraken.GameObject, GameCamera.KrakenHint);
                cameras.SetActiveCamera(GameCamera.KrakenHint);
            }
            yield return Wait.Seconds(HINT_CAMERA_HOLD);
        }
        else
        {
            krakenSummonSound?.Play3D(at);
            krakenEmergeSound?.Play3D(at);
            summonRitualVFX?.SetActive(true);
            yield return Wait.Seconds(buildSequenceDuration - RITUAL_END_LEAD);
            if (cameras != null && kraken != null)
            {
                cameras.SetCameraTarget(kraken.GameObject, GameCamera.Kraken);
                cameras.SetActiveCamera(GameCamera.Kraken);
            }
            kraken?.Emerge();
            yield return Wait.Seconds(EMERGE_TO_RITUAL_END);
            EndRitual();
            yield return Wait.Seconds(EMERGE_TO_AREA);
            kraken?.EnableInteractionArea();
            summonRitualVFX?.SetActive(false);
        }

        // Both branches may have moved the camera to the Kraken, so the return to the player sits
        // after them, ahead of finalizing.
        cameras?.SetActiveCamera(GameCamera.Player);
        FinalizeLevellingUp();
    }

    private void EndRitual()
    {
        The.Player?.character?.EndRitual();
        followerSpots?.EndRitual(FOLLOWER_WAIT_AFTER_RITUAL);
    }

    protected override void OnAfterLevelUp()
    {
        followerSpots?.AfterRitual();
        base.OnAfterLevelUp();
        if (interactionArea != null) The.PointerManager?.TogglePointer(interactionArea.Transform, false, UIPointer.Type.Kraken);
        // WantedFollowers now reads the new level's ask, so the spots are refreshed for the next
        // ritual; at the last level there is none.
        if (!_maxLevel) followerSpots?.UpdateAvailable(WantedFollowers);
    }

    public override IEnumerator OnReveal()
    {
        // Not an iterator itself: it picks which routine the caller runs, and the choice is made
        // at the call, not when the routine first advances.
        if (!IsProgressionPossible() || Level <= 0) return base.OnReveal();
        return RevealFollowerAsk();
    }

    private IEnumerator RevealFollowerAsk()
    {
        yield return Wait.Seconds(1f);
        _followerBubble?.UpdateRequirements(WantedFollowers);
        yield return Wait.Seconds(1f);
    }

    public override string GetRitualStartAnimation() => RITUAL_START;
    public override string GetRitualFinishAnimation() => RITUAL_FINISH;

    /// <summary>The shrine's followers glow with the sea's own sparks.</summary>
    public override Engine.Core.Template<Engine.Rendering.ParticleSystem>? GetRitualEffect() =>
        Content.Effects.Named(The.Resources?.database.followerKrakenRitualFX);
}
