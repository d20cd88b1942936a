using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// The chips that fly when a resource node is hit, from a small shared ring of particle systems
/// instead of one system per node: hits take the next system in turn, which moves to the node,
/// takes the node's chip colour and bursts. Particles live in world space, so moving a system does
/// not drag the chips of its last hit along. The ring is made in the current world on first use.
/// </summary>
public static class HitEffects
{
    /// <summary>More than the hits that can overlap within one burst's lifetime.</summary>
    public const int RING = 6;

    private static readonly ParticleSystem?[] Ring = new ParticleSystem?[RING];
    private static GameObject? _holder;
    private static int _next;

    /// <summary>The systems of the ring as they stand now (none until the first hit).</summary>
    public static IReadOnlyList<ParticleSystem?> Systems => Ring;

    public static void Play(Color chips, Vector3 position)
    {
        if (!_holder || _holder!.World != World.Current) Build();
        var fx = Ring[_next]!;
        _next = (_next + 1) % RING;
        fx.Transform.Position = position;
        fx.StartColor = chips;
        fx.Restart();
    }

    private static void Build()
    {
        _holder = new GameObject("Hit effects");
        GameObject.DontDestroyOnLoad(_holder);
        for (int i = 0; i < RING; i++)
        {
            var go = new GameObject("HitFX " + i);
            go.Transform.SetParent(_holder.Transform);
            var fx = Effects.Add(go, Effects.NODE_HIT);
            fx.PlayOnAwake = false;
            Ring[i] = fx;
        }
        _next = 0;
    }
}
