using Hollowmere.Engine.Core;

namespace Hollowmere.Publisher;

/// <summary>A scene object that offers a rewarded ad at its placement; base of the resource pack.</summary>
public abstract class RewardedAd : Component
{
    public enum Type { Unset = 0, ResourcePack = 1 }

    public string id = "";
    public Type type;
    /// <summary>True from the show request until the result arrives; a second press meanwhile is ignored.</summary>
    public bool waitingForResponse;

    private Action<bool>? _rewardCallback;

    public Type AdType => type;

    public void Init(string rewardedId, Type rewardedType)
    {
        id = rewardedId;
        type = rewardedType;
    }

    public bool IsAdAvailable() => Tarnwick.RewardedAvailable(id);

    public virtual void PlayAd()
    {
        if (!IsAdAvailable() || waitingForResponse) return;
        waitingForResponse = true;
        AdsController.ShowRewarded(id, _rewardCallback ??= Reward);
    }

    public virtual void Reward(bool success)
    {
        waitingForResponse = false;
        AdsController.RaiseRewardedFinished(this, success);
    }
}
