using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Player;

/// <summary>
/// Stand-in for the effects library: the game data names its effects ("fx_loot_pickup"…), and
/// until a library builds them this makes one small burst template per name, so the avatar's
/// effects can be made, pooled and restarted.
/// </summary>
public static class PlayerEffects
{
    private static readonly Dictionary<string, Template<ParticleSystem>> Templates = new(StringComparer.Ordinal);

    /// <summary>The template of a named effect; none for an empty name.</summary>
    public static Template<ParticleSystem>? Named(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Templates.TryGetValue(name, out var template)) return template;
        template = new Template<ParticleSystem>(name, () => Burst(name));
        Templates.Add(name, template);
        return template;
    }

    /// <summary>Starts an effect again from its beginning: off and on, then replayed.</summary>
    public static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Restart();
    }

    private static ParticleSystem Burst(string name)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.StartLifetime = 0.5f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.18f;
        ps.ShapeRadius = 0.3f;
        ps.MaxParticles = 24;
        ps.StartColor = Color.Hex("#FFF1D6");
        ps.AddBurst(0f, 16);
        return ps;
    }
}
