using System.Numerics;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Util;

namespace Hollowmere.Content;

/// <summary>
/// The game's particle effects by name. Each name's look is data (content/effects.json, checked
/// at start together with every name the game data gives); every effect is built by one shared
/// burst preset, so a model that carries an effect names it instead of setting it up by hand.
/// Effects that come and go are played from pools and park themselves when they are over.
/// </summary>
public static class Effects
{
    public const string NODE_HIT = "fx_node_hit";
    public const string TOOL_TAKEN = "fx_tool_taken";
    public const string CORRUPTION_ENTER = "fx_corruption_enter";
    public const string FOOTSTEP_DUST = "fx_footstep_dust";
    public const string BUILDING_BUILT = "fx_building_built";
    public const string CAULDRON_LEVEL_UP = "fx_cauldron_level_up";
    public const string CAULDRON_RECONSTRUCTION = "fx_cauldron_reconstruction";
    public const string CAULDRON_SACRIFICE_READY = "fx_cauldron_sacrifice_ready";
    public const string CAULDRON_MAX_LEVEL = "fx_cauldron_max_level";
    public const string GRASS_HEALTHY = "fx_grass_healthy";
    public const string GRASS_CORRUPTED = "fx_grass_corrupted";

    /// <summary>The names the code itself plays; the content check makes sure each has a look.</summary>
    public static readonly string[] BUILT_IN =
    [
        NODE_HIT, TOOL_TAKEN, CORRUPTION_ENTER, FOOTSTEP_DUST, BUILDING_BUILT, CAULDRON_LEVEL_UP,
        CAULDRON_RECONSTRUCTION, CAULDRON_SACRIFICE_READY, CAULDRON_MAX_LEVEL, GRASS_HEALTHY, GRASS_CORRUPTED,
    ];

    private static readonly EffectLook Preset = new();
    private static readonly Dictionary<string, Template<ParticleSystem>> Templates = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>The look of a named effect; the shared preset (with one warning) for a name the content does not know.</summary>
    public static EffectLook Look(string name)
    {
        if (GameContent.LoadDefault().database.effects.TryGetValue(name, out var look)) return look;
        if (Warned.Add(name)) Log.Warning($"[Effects] No look for '{name}' in {ContentLoader.FOLDER}/{EffectsFile.FILE}; it plays as the plain burst.");
        return Preset;
    }

    /// <summary>The shared burst preset with a look applied; <paramref name="tint"/> replaces the look's colour.</summary>
    public static ParticleSystem Apply(ParticleSystem ps, EffectLook look, Color? tint = null)
    {
        ps.Looping = look.looping;
        ps.Duration = look.duration;
        ps.StartLifetime = look.lifetime;
        ps.StartSpeed = look.speed;
        ps.StartSize = look.size;
        ps.ShapeRadius = look.radius;
        ps.GravityModifier = look.gravity;
        ps.FlatShape = look.flat;
        ps.RateOverTime = look.rate;
        ps.MaxParticles = look.MaxParticles;
        ps.StartColor = tint ?? (Color.TryParseHtml(look.color, out var c) ? c : Color.White);
        if (look.count > 0) ps.AddBurst(0f, look.count);
        return ps;
    }

    /// <summary>Adds the named effect to an object (as a part of a model), set up by the shared preset.</summary>
    public static ParticleSystem Add(GameObject go, string name, Color? tint = null) =>
        Apply(go.AddComponent<ParticleSystem>(), Look(name), tint);

    /// <summary>A child object carrying the named effect, inactive until shown.</summary>
    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        Add(go, name);
        go.SetActive(false);
        return go;
    }

    /// <summary>The template of a named effect, one per name for the process; none for an empty name.</summary>
    public static Template<ParticleSystem>? Named(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Templates.TryGetValue(name, out var template)) return template;
        template = new Template<ParticleSystem>(name, () => Build(name));
        Templates.Add(name, template);
        return template;
    }

    private static ParticleSystem Build(string name)
    {
        var go = new GameObject(name);
        var ps = Add(go, name);
        go.AddComponent<PooledEffect>();
        return ps;
    }

    /// <summary>Starts an effect again from its beginning: off and on, then replayed.</summary>
    public static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Restart();
    }

    /// <summary>Plays a named effect once at a place, from its pool; it parks itself when its last speck is gone.</summary>
    public static ParticleSystem? Play(string? name, Vector3 position)
    {
        var template = Named(name);
        if (template == null) return null;
        var ps = PoolManager.Spawn(template);
        ps.Transform.Position = position;
        ps.Restart();
        ps.GetComponent<PooledEffect>()?.Begin(template, Look(name!).TotalSeconds);
        return ps;
    }

    internal static void ResetForNewProcess()
    {
        Templates.Clear();
        Warned.Clear();
    }
}

/// <summary>Parks a played effect in its pool once it is over; counts down on the frame tick, allocating nothing.</summary>
public sealed class PooledEffect : Component
{
    private Template<ParticleSystem>? _template;
    private float _left;
    private bool _counting;

    public void Begin(Template<ParticleSystem> template, float seconds)
    {
        _template = template;
        _left = seconds;
        _counting = true;
    }

    /// <summary>For an effect kept by its owner rather than a pool: it only hides when it is over.</summary>
    public void HideAfter(float seconds)
    {
        _template = null;
        _left = seconds;
        _counting = true;
    }

    protected override void Update()
    {
        if (!_counting) return;
        _left -= World.Time.DeltaTime;
        if (_left > 0f) return;
        _counting = false;
        var template = _template;
        _template = null;
        if (template != null) PoolManager.Return(template, GetComponent<ParticleSystem>());
        else GameObject.SetActive(false);
    }
}
