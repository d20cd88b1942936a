using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// A round body that navigation agents keep out of, such as the player's avatar: it moves by its
/// own means and never yields, so an agent that touches it steps aside by the whole overlap.
/// </summary>
public sealed class NavObstacle : Component
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"NavObstacle on '{Name}': radius must be 0 or more.");
    }

    protected override void OnEnable() => World.Navigation.Add(this);

    protected override void OnDisable() => World.Navigation.Remove(this);
}
