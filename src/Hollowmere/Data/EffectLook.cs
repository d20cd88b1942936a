using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>
/// How one named particle effect looks (content/effects.json). Every member left out keeps the
/// shared burst preset's value: a short, non-looping puff of small light specks.
/// </summary>
public sealed class EffectLook
{
    public string color = "#FFF1D6";

    /// <summary>Specks thrown at once when it plays.</summary>
    public int count = 16;

    /// <summary>Specks per second while it plays, for effects that keep going (0: a burst only).</summary>
    public float rate;

    public bool looping;

    /// <summary>Seconds it plays; a burst is over after this plus <see cref="lifetime"/>.</summary>
    public float duration = 0.6f;

    public float lifetime = 0.5f;
    public float speed = 2.5f;
    public float size = 0.18f;
    public float radius = 0.3f;
    public float gravity;

    /// <summary>Emitted from a flat disc of <see cref="radius"/> and rising straight up, rather than thrown out of a ball.</summary>
    public bool flat;

    /// <summary>The most specks alive at once: the burst plus what the rate makes over a lifetime.</summary>
    [JsonIgnore] public int MaxParticles => Math.Max(1, count + (int)MathF.Ceiling(rate * lifetime) + 4);

    /// <summary>Seconds from play until the last speck is gone (a looping effect never ends by itself).</summary>
    [JsonIgnore] public float TotalSeconds => duration + lifetime;

    /// <summary>The first value out of its range, as (member, problem), or null when all are fine.</summary>
    public (string Member, string Problem)? FindProblem()
    {
        if (!Engine.Maths.Color.TryParseHtml(color, out _)) return ("color", $"'{color}' is not a colour like \"#FFF1D6\"");
        if (count is < 0 or > 500) return ("count", $"{count} is not between 0 and 500");
        if (rate is < 0f or > 500f) return ("rate", $"{rate} is not between 0 and 500");
        if (count == 0 && rate == 0f) return ("count", "an effect with no burst and no rate shows nothing");
        if (duration is <= 0f or > 30f) return ("duration", $"{duration} is not above 0 and at most 30 seconds");
        if (lifetime is <= 0f or > 30f) return ("lifetime", $"{lifetime} is not above 0 and at most 30 seconds");
        if (speed is < 0f or > 100f) return ("speed", $"{speed} is not between 0 and 100");
        if (size is <= 0f or > 50f) return ("size", $"{size} is not above 0 and at most 50");
        if (radius is < 0f or > 50f) return ("radius", $"{radius} is not between 0 and 50");
        if (gravity is < -10f or > 10f) return ("gravity", $"{gravity} is not between -10 and 10");
        return null;
    }
}

/// <summary>The file of named effects: content/effects.json.</summary>
public sealed class EffectsFile
{
    public const string FILE = "effects.json";

    [JsonRequired] public Dictionary<string, EffectLook> effects = new(StringComparer.Ordinal);
}
