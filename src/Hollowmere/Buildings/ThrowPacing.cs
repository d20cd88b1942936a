namespace Hollowmere.Buildings;

/// <summary>
/// The pace of a building's intake while the player stays in its area: throws come faster and
/// carry more the longer the player stays. Fourteen throws of one unit per required type, then
/// two, three and more, up to ten a throw at the 23rd; the wait between throws shrinks from
/// 0.15 s to its floor of 0.05 s at the 28th. Leaving the area starts over.
/// </summary>
public sealed class ThrowPacing
{
    /// <summary>Base seconds between two throws.</summary>
    public const float RESOURCE_TAKE_INTERVAL = 0.15f;
    public const float MIN_TAKE_INTERVAL = 0.05f;
    public const float INTERVAL_SPEEDUP_STEP = 0.025f;
    public const float VALUE_SPEEDUP_STEP = 0.075f;
    public const int MAX_RESOURCE_VALUE = 10;
    public const float VISUAL_MAX_STEP = 0.2f;
    public const float VISUAL_MAX_CAP = 2.49f;

    private float _timer;
    private float _intervalSpeedup = 1f;
    // Until the player first enters, the value grows as if a throw had already sped it up.
    private float _valueSpeedup = 1f;
    private float _visualMax = 1f;

    /// <summary>The most units of each required type the next throw takes.</summary>
    public int Value { get; private set; } = 1;

    /// <summary>Seconds between this throw and the next.</summary>
    public float Interval => MathF.Max(RESOURCE_TAKE_INTERVAL * _intervalSpeedup, MIN_TAKE_INTERVAL);

    /// <summary>The most flying models per type and throw; the least is always one.</summary>
    public float VisualMax => _visualMax;

    /// <summary>Back to one unit every 0.15 s, as when the player steps into the area.</summary>
    public void Reset()
    {
        Value = 1;
        _visualMax = 1f;
        _intervalSpeedup = 1f;
        _valueSpeedup = 0f;
    }

    /// <summary>Lets <paramref name="step"/> seconds pass; true when a throw is due.</summary>
    public bool Advance(float step)
    {
        _timer += step;
        return _timer >= Interval;
    }

    /// <summary>
    /// A throw was made (whether or not it took anything): the wait starts again, shorter, and the
    /// next throw may carry more.
    /// </summary>
    public void Thrown()
    {
        _timer = 0f;
        _intervalSpeedup -= INTERVAL_SPEEDUP_STEP;
        _valueSpeedup += VALUE_SPEEDUP_STEP;
        _visualMax = Math.Clamp(_visualMax + VISUAL_MAX_STEP, 1f, VISUAL_MAX_CAP);
        Value = Math.Min(MAX_RESOURCE_VALUE, (int)MathF.Floor(Value + _valueSpeedup));
    }

    /// <summary>How many models fly for one type: a draw between one and <see cref="VisualMax"/>, <paramref name="random01"/> in [0, 1).</summary>
    public int VisualCount(float random01) =>
        (int)Math.Round(1f + random01 * (_visualMax - 1f), MidpointRounding.ToEven);
}
