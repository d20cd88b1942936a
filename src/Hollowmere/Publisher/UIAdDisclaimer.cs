/*
 * Drives the panel from two AdsController events, subscribed while the component is enabled.
 * Progress runs Show, which updates the bar and seconds and arms a short timer; the end event, if
 * rewards are enabled remotely, picks and pays a resource and arms a longer one. Both share
 * _deactivateTimer and _dirty, and Update closes the panel when the timer runs out. The latest
 * event therefore decides what is shown and for how long.
 */
using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Util;

namespace Hollowmere.Publisher;

/// <summary>
/// The heads-up panel of interstitials: a countdown ("AD IN " and the seconds left) while the
/// countdown runs, and after the ad the small resource reward it paid. It closes 0.1 s after
/// progress values stop, or 2 s after a reward was shown.
/// </summary>
public sealed class UIAdDisclaimer : Component
{
    public const string STRING_FORMAT = "<size=90><sprite=\"Resources_Atlas\" name=\"{0}\"></size><br>{1}";
    public const string TIMER_PREFIX = "AD IN ";
    public const float PROGRESS_LINGER = 0.1f;
    public const float REWARD_LINGER = 2f;
    public const int REWARD_STACKS = 5;

    public GameObject? referenceObj;
    public UiText? timerText;
    public UiText? rewardText;
    public UiImage? slicedFill;
    public GameObject? rewardObj;
    public GameObject? adObj;
    public ParticleSystem? interstitialShiny;
    public ParticleSystem? rewardShiny;

    private float _deactivateTimer;
    /// <summary>
    /// Set by both event handlers so that the next Update skips its countdown; the linger starts
    /// only after a frame without a new event.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// Remembers whether OnEnable subscribed to the end event, so OnDisable undoes exactly that
    /// even if the remote setting changed in between.
    /// </summary>
    private bool _listensForEnd;
    private LootElement _reward;
    private Action<float>? _onProgress;
    private Action? _onEnded;

    // The countdown label changes every frame it runs; its texts are made once.
    private static readonly string[] TimerTexts = new string[16];

    public LootElement LastReward => _reward;

    public static bool RewardEnabled() => Tarnwick.remoteConfig.ad_interstitial_reward_enabled == 1;

    protected override void OnEnable()
    {
        _onProgress ??= Show;
        _onEnded ??= OnInterstitialEnded;
        AdsController.OnInterstitialProgress += _onProgress;
        _listensForEnd = RewardEnabled();
        if (_listensForEnd) AdsController.OnInterstitialEnded += _onEnded;
    }

    protected override void OnDisable()
    {
        AdsController.OnInterstitialProgress -= _onProgress;
        if (_listensForEnd) AdsController.OnInterstitialEnded -= _onEnded;
        _listensForEnd = false;
    }

    public void Show(float progress)
    {
        // Progress is the share of the delay still left: with a delay of 5, progress 0.5 gives a
        // half-full bar and Ceiling(2.5), so "AD IN 3".
        if (slicedFill != null) slicedFill.FillAmount = 1f - progress;
        _deactivateTimer = PROGRESS_LINGER;
        // Progress arrives repeatedly; the ActiveSelf check keeps the opening animation from
        // restarting on each call.
        if (referenceObj != null && !referenceObj.ActiveSelf) referenceObj.ToggleWithScaleAnim(true, true, 1f);
        if (timerText != null) timerText.Text = TimerText((int)MathF.Ceiling(Tarnwick.remoteConfig.ad_interstitial_delay * progress));
        ToggleReward(false);
        _dirty = true;
    }

    protected override void Update()
    {
        if (_dirty)
        {
            _dirty = false;
            return;
        }
        // Zero or less means no close is pending, so the closing animation below runs once, in the
        // frame where the timer crosses zero.
        if (_deactivateTimer <= 0f) return;
        _deactivateTimer -= World.Time.DeltaTime;
        if (_deactivateTimer <= 0f && referenceObj != null && referenceObj.ActiveSelf) referenceObj.ToggleWithScaleAnim(false, true, 1f);
    }

    public void OnInterstitialEnded()
    {
        // Checked again because the remote configuration can be replaced after OnEnable
        // subscribed.
        if (!RewardEnabled()) return;
        if (slicedFill != null) slicedFill.FillAmount = 1f;
        RewardInterstitial();
        referenceObj?.ToggleWithScaleAnim(true, true, 1f);
        _deactivateTimer = REWARD_LINGER;
        interstitialShiny?.Play();
        rewardShiny?.Play();
        ToggleReward(true);
        _dirty = true;
    }

    public void ToggleReward(bool on)
    {
        if (rewardObj != null) rewardObj.SetActive(on);
        // Follows the state rewardObj really has, so the two are never both switched on; without a
        // rewardObj, the requested value decides.
        if (adObj != null) adObj.SetActive(!(rewardObj?.ActiveSelf ?? on));
    }

    public void RewardInterstitial()
    {
        var character = The.Player != null ? The.Player.character : null;
        var position = character != null ? character.Transform.Position : Vector3.Zero;
        var type = GenerateReward();
        // Rounds up, so a small positive share still pays something: ratio 0.25 of a pack of 10 is
        // 2.5, paid as 3.
        int amount = (int)MathF.Ceiling(Tarnwick.remoteConfig.ad_intersitial_reward_ratio * ResourcePack.GetAmountFromType(type));
        _reward = new LootElement(type, amount);

        var icon = GameResources.GetResourceIconName(type);
        var amountText = amount.ToString(CultureInfo.InvariantCulture);
        if (rewardText != null) rewardText.Text = string.IsNullOrEmpty(icon) ? amountText : string.Format(CultureInfo.InvariantCulture, STRING_FORMAT, icon, amountText);
        // With nothing the player could use there is nothing to pay; stacks of "no resource" would be lost.
        if (type != LootElement.Type.Unset) ResourcePack.RewardStacks(position, amount, type, REWARD_STACKS, true);
    }

    /// <summary>A resource the cauldron still asks for, else any the player can use, else none.</summary>
    public LootElement.Type GenerateReward()
    {
        var todo = The.Cauldron?.GetAllRequirementsToDo();
        var candidates = new List<LootElement.Type>();
        // The cauldron's resources are considered only when it asks for no followers; otherwise
        // the choice falls through to the general list.
        if (todo != null && todo.followers <= 0)
        {
            foreach (var req in todo.resources)
                if (req.amount >= 1 && IsLootAvailable(req.type) && GameUtils.LootWithoutAnimals.Contains(req.type))
                    candidates.Add(req.type);
            if (candidates.Count > 0)
            {
                Shuffle(candidates);
                return candidates[0];
            }
        }
        // Still empty here, since a non-empty list has already returned. The first usable type in
        // shuffled order is a random pick among the usable ones.
        candidates.AddRange(GameUtils.LootWithoutAnimals);
        Shuffle(candidates);
        foreach (var type in candidates)
            if (IsLootAvailable(type)) return type;
        return LootElement.Type.Unset;
    }

    public static bool IsLootAvailable(LootElement.Type type)
    {
        // The tool is required for pumpkins too; they then depend on the cauldron's level alone,
        // with a missing cauldron counting as level 0.
        if (!SaveController.inventoryData.HasToolFor(type)) return false;
        if (type is LootElement.Type.Pumpkin or LootElement.Type.CorruptedPumpkin)
            return (The.Cauldron != null ? The.Cauldron.Level : 0) >= Tarnwick.remoteConfig.ad_interstitial_reward_pumpkin_level;
        return GameUtils.IsLootAvailable(type);
    }

    private static void Shuffle(List<LootElement.Type> list)
    {
        var rng = GameRandom.Shared;
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The upper bound is exclusive, so i + 1 lets an element stay in place; without that,
            // some orders could never come up.
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static string TimerText(int seconds)
    {
        // As uint a negative number becomes huge, so one comparison catches both ends: 0 to 15 are
        // cached, while -1 or 16 is built on each call.
        if ((uint)seconds >= (uint)TimerTexts.Length) return TIMER_PREFIX + seconds.ToString(CultureInfo.InvariantCulture);
        return TimerTexts[seconds] ??= TIMER_PREFIX + seconds.ToString(CultureInfo.InvariantCulture);
    }
}
