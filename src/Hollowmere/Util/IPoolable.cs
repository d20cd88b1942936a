namespace Hollowmere.Util;

/// <summary>Hooks of a component on a pooled object: told when the object is handed out and when it is parked.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnReturn();
}
