namespace Hollowmere.Publisher;

/// <summary>
/// A rewarded ad that comes back some time after it paid out (the resource pack).
/// </summary>
public interface IActivatableAd
{
    void Activate();
}
