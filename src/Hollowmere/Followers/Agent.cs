using Hollowmere.Engine.Core;
using Hollowmere.Engine.Navigation;

namespace Hollowmere.Followers;

/// <summary>
/// Stand-in: the shared walking-creature base until animals bring theirs; it only owns the
/// navigation agent on the same object.
/// </summary>
public abstract class Agent : Component
{
    private NavAgent? _navAgent;

    public NavAgent NavAgent => _navAgent ??= GetComponent<NavAgent>() ?? GameObject.AddComponent<NavAgent>();

    protected override void Awake() => _ = NavAgent;
}
