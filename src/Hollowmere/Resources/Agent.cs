using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Navigation;

namespace Hollowmere.Resources;

/// <summary>
/// What animals and followers share: a thin face over the navigation agent on the same object,
/// found (or added) when the component is created, so both walk the island the same way.
/// </summary>
public abstract class Agent : Component
{
    private NavAgent? _navAgent;

    public NavAgent NavAgent => _navAgent ??= GetComponent<NavAgent>() ?? GameObject.AddComponent<NavAgent>();

    public NavPathStatus PathStatus => NavAgent.PathStatus;
    public float RemainingDistance => NavAgent.RemainingDistance;
    public bool PathPending => NavAgent.PathPending;
    public Vector3 Destination => NavAgent.Destination;

    public float StoppingDistance
    {
        get => NavAgent.StoppingDistance;
        set => NavAgent.StoppingDistance = value;
    }

    public float Speed
    {
        get => NavAgent.Speed;
        set => NavAgent.Speed = value;
    }

    protected override void Awake() => _ = NavAgent;

    /// <summary>Stops where it stands and forgets its path.</summary>
    public void Stop()
    {
        NavAgent.ResetPath();
        NavAgent.IsStopped = true;
    }

    public bool SetDestination(Vector3 target)
    {
        NavAgent.IsStopped = false;
        return NavAgent.SetDestination(target);
    }

    public bool Warp(Vector3 position) => NavAgent.Warp(position);
}
