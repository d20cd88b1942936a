/*
 * Runs the trade of carried animals for fish at the Kraken. Setup puts it in its loaded state,
 * while OnShrineBuilt, Emerge and EnableInteractionArea move it on during play. While the
 * component is enabled, the interaction area's enter, stay and exit callbacks show the bubble,
 * start a feed and hide the bubble. Feed triggers the animation, whose throw events come back
 * through FishThrowAnimationEvent into ThrowFish, and after a fixed wait it calls CompleteTrade to
 * count and save. The _isFeeding flag keeps feeds from overlapping and the bubble from reopening
 * during one.
 */
using System.Collections;
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Buildings;

/// <summary>
/// The sea creature the shrine summons. Submerged until then; once active, an animal carried into
/// its area is eaten and paid for in fish, thrown from its tentacles onto the shore, which fly to
/// the player. Each trade is counted and saved; at the configured count the fish packs open.
/// </summary>
public sealed class Kraken : Component
{
    public const string FEED = "Feed";
    public const string EMERGE = "Emerge";
    public const string IS_ACTIVE = "IsActive";
    public const string SHRINE_BUILT = "ShrineBuilt";
    /// <summary>
    /// Time from the start of a feed until the trade is counted and another feed may begin. The
    /// fish do not wait for it: they leave on the animation's throw events.
    /// </summary>
    public const float FEED_DURATION = 1.5f;
    public const float BUBBLE_DURATION = 0.3f;
    public const float FISH_X_SPREAD = 1f;
    public const float FISH_Y_STEP = 0.5f;
    public const float THROW_FORCE_MIN = 7f;
    public const float THROW_FORCE_MAX = 10f;
    public const float THROW_UP_MIN = 2f;
    public const float THROW_UP_MAX = 5f;
    public const string FEED_INTERSTITIAL = "int_feed_kraken";

    private static readonly int FeedHash = Animator.StringToHash(FEED);
    private static readonly int EmergeHash = Animator.StringToHash(EMERGE);
    private static readonly int IsActiveHash = Animator.StringToHash(IS_ACTIVE);
    private static readonly int ShrineBuiltHash = Animator.StringToHash(SHRINE_BUILT);
    private static readonly LootElement.Type[] FishPacks = [LootElement.Type.Fish];
    private static readonly WaitSeconds FeedWait = new(FEED_DURATION);

    public InteractionArea? interactionArea;
    public GameObject? visualHolder;
    public GameObject? mouth;
    public GameObject? explanationBubble;
    public Animator? animator;
    public FishThrowAnimationEvent? fishThrowEvent;
    public SoundEffect? fishThrowSound;
    public SoundEffect? krakenVoiceSound;
    public SoundEffect? fedSoundEffect;
    public SoundEffect? krakenVoice;
    public AudioSource? ambientSound;
    public GameObject? activeFoamFX;
    public GameObject? submergedFoamFX;

    /// <summary>
    /// True from the start of Feed until its wait ends; both TryToFeed and ShowExplanation turn
    /// back while it is set.
    /// </summary>
    private bool _isFeeding;
    /// <summary>
    /// Tells whether the bubble is meant to be seen. It drops as soon as hiding starts, while the
    /// object stays active until its shrink tween completes.
    /// </summary>
    private bool _bubbleShown;
    /// <summary>
    /// Built once in the constructor, so subscribing, unsubscribing and each hide tween reuse the
    /// same delegates.
    /// </summary>
    private readonly Action _showExplanation, _tryToFeed, _hideExplanation, _hideBubbleObject;
    private readonly Action<Vector3> _throwFish;

    public Kraken()
    {
        _showExplanation = ShowExplanation;
        _tryToFeed = TryToFeed;
        _hideExplanation = HideExplanation;
        _throwFish = ThrowFish;
        _hideBubbleObject = () => explanationBubble?.SetActive(false);
    }

    public bool IsFeeding => _isFeeding;
    public bool IsExplanationShown => _bubbleShown;

    /// <summary>Fish thrown since the scene started, for whoever counts.</summary>
    public int FishThrown { get; private set; }

    /// <summary>
    /// Subscribes on each enable and is mirrored by OnDisable, so switching the component off and
    /// on leaves one subscription of each handler, not two.
    /// </summary>
    protected override void OnEnable()
    {
        if (interactionArea != null)
        {
            interactionArea.OnAreaEnter += _showExplanation;
            interactionArea.OnAreaStay += _tryToFeed;
            interactionArea.OnAreaExit += _hideExplanation;
        }
        if (fishThrowEvent != null) fishThrowEvent.onFishThrown += _throwFish;
    }

    protected override void OnDisable()
    {
        if (interactionArea != null)
        {
            // Each callback keeps the area's own empty handler, so none becomes null.
            interactionArea.OnAreaEnter = (interactionArea.OnAreaEnter - _showExplanation)!;
            interactionArea.OnAreaStay = (interactionArea.OnAreaStay - _tryToFeed)!;
            interactionArea.OnAreaExit = (interactionArea.OnAreaExit - _hideExplanation)!;
        }
        if (fishThrowEvent != null) fishThrowEvent.onFishThrown = (fishThrowEvent.onFishThrown - _throwFish)!;
        ambientSound?.Stop();
    }

    // ---- driven by the shrine ---------------------------------------------------------------

    /// <summary>At load: active after the summoning, merely built after the rebuild, else asleep.</summary>
    public void Setup(bool active, bool built)
    {
        // Switched off directly, without the shrink tween, so no bubble is seen at load.
        explanationBubble?.SetActive(false);
        _bubbleShown = false;
        activeFoamFX?.SetActive(active);
        submergedFoamFX?.SetActive(!active);
        visualHolder?.SetActive(active);
        if (active)
        {
            animator?.SetTrigger(IsActiveHash);
            EnableInteractionArea();
        }
        else
        {
            // With its object inactive the area raises no callbacks, so a sleeping Kraken cannot
            // be fed.
            interactionArea?.GameObject.SetActive(false);
            if (built) animator?.SetTrigger(ShrineBuiltHash);
        }
    }

    public void OnShrineBuilt() => animator?.SetTrigger(ShrineBuiltHash);

    /// <summary>The summoning's climax: the body surfaces, the foam turns to its active look as it does at load.</summary>
    public void Emerge()
    {
        // Shows the body before the trigger is set, so the emerging animation plays on a visible
        // model. The area is not opened here; that takes a separate call to EnableInteractionArea.
        visualHolder?.SetActive(true);
        activeFoamFX?.SetActive(true);
        submergedFoamFX?.SetActive(false);
        krakenVoiceSound?.Play3D(Transform.Position);
        if (interactionArea != null) The.PointerManager?.TogglePointer(interactionArea.Transform, false, UIPointer.Type.Kraken);
        animator?.SetTrigger(EmergeHash);
    }

    public void EnableInteractionArea()
    {
        if (interactionArea == null) return;
        interactionArea.GameObject.SetActive(true);
        // A locked area still raises its callbacks but skips its sounds and active frame, so it is
        // unlocked here to give the player the full response.
        interactionArea.ToggleLocked(false);
        // The check lets this be called again without restarting a loop that is already playing.
        if (ambientSound != null && !ambientSound.IsPlaying) ambientSound.Play();
    }

    // ---- the player at the Kraken -----------------------------------------------------------

    private void ShowExplanation()
    {
        if (_isFeeding || explanationBubble == null) return;
        _bubbleShown = true;
        explanationBubble.SetActive(true);
        var t = explanationBubble.Transform;
        // Ends a shrink still running from a quick exit; otherwise its completion would switch off
        // the bubble just reopened.
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, BUBBLE_DURATION).SetEase(Ease.OutBack);
        krakenVoiceSound?.Play3D(Transform.Position);
    }

    private void HideExplanation()
    {
        if (explanationBubble == null) return;
        _bubbleShown = false;
        var t = explanationBubble.Transform;
        t.KillTweens();
        t.TweenScale(0f, BUBBLE_DURATION).SetEase(Ease.InBack).OnComplete(_hideBubbleObject);
        krakenVoiceSound?.Play3D(Transform.Position);
    }

    /// <summary>Every physics tick in the area: anything carried is eaten.</summary>
    private void TryToFeed()
    {
        var picker = The.Player?.character?.Picker;
        if (_isFeeding || picker == null || !picker.IsCarrying) return;
        StartRoutine(Feed(picker));
    }

    private IEnumerator Feed(Player.Picker picker)
    {
        HideExplanation();
        fedSoundEffect?.Play3D(Transform.Position);
        krakenVoice?.Play3D(Transform.Position);
        The.Sounds?.playerRandomVoice?.Play();
        // Set before the wait, because the stay callback keeps firing while the player stands here
        // and would start a second feed.
        _isFeeding = true;
        animator?.SetTrigger(FeedHash);
        picker.ConsumeFor(mouth ?? GameObject, null);
        yield return FeedWait;
        _isFeeding = false;
        CompleteTrade();
    }

    /// <summary>One throw event: half the configured fish per animal, from one tentacle, towards the shore.</summary>
    public void ThrowFish(Vector3 from)
    {
        int ratio = Tarnwick.remoteConfig.kraken_animal_to_fish_ratio;
        // Below 2 the halving gives no fish. An odd ratio rounds down: 5 gives 2 fish per throw
        // event.
        if (ratio < 2) return;
        int count = ratio / 2;
        var point = from;
        var towards = interactionArea != null ? interactionArea.Transform.Position : Transform.Position;
        var target = The.Player?.character?.GameObject;
        for (int i = 0; i < count; i++)
        {
            // The offset builds up from fish to fish: the third starts 1.5 above the tentacle and
            // up to 3 to either side, so they do not spawn on one spot.
            point += new Vector3(GameRandom.Range(-FISH_X_SPREAD, FISH_X_SPREAD), FISH_Y_STEP, 0f);
            var toArea = towards - point;
            // Normalizing a zero vector gives NaN, so a fish starting right at its goal gets only
            // the upward push.
            var direction = toArea.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toArea);
            var force = direction * GameRandom.Range(THROW_FORCE_MIN, THROW_FORCE_MAX) + Vector3.UnitY * GameRandom.Range(THROW_UP_MIN, THROW_UP_MAX);
            Loot.Spawn(LootElement.Type.Fish, point, target, 1, claim: true, force);
            FishThrown++;
            fishThrowSound?.Play3D(point);
        }
    }

    private static void CompleteTrade()
    {
        var inventory = SaveController.inventoryData;
        // Counted before the comparison and the save, so both see this trade. Equality opens the
        // packs on the one trade that reaches the count: with 3 configured, the third does it and
        // the fourth does not.
        inventory.TradesData.fishTrades++;
        if (inventory.TradesData.fishTrades == Tarnwick.remoteConfig.ad_required_fish_trades_for_pack)
            The.WorldController?.TryToEnableResourcePacksOfLootType(FishPacks);
        SaveController.SaveInventoryData();
        Interstitials.TryToPlay(FEED_INTERSTITIAL);
    }
}
