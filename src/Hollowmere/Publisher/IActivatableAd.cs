namespace Hollowmere.Publisher;

/// <summary>
/// A rewarded ad that comes back some time after it paid out. Stand-in: the resource pack
/// implements it once it is built; until then no game object does.
/// </summary>
public interface IActivatableAd
{
    void Activate();
}
