namespace Hollowmere.Engine.Animation;

/// <summary>
/// The procedural motion of a state: a bob of the whole body, a forward lean, arms swinging in
/// turn, a strike of the right arm that arcs once over the clip, and both arms raised (holding
/// something over the head, or a ritual). Angles in degrees, rates in cycles per second.
/// </summary>
public readonly record struct BodyPose(
    float Bob = 0f,
    float BobRate = 0f,
    float Lean = 0f,
    float Swing = 0f,
    float SwingRate = 0f,
    float Strike = 0f,
    float ArmsUp = 0f)
{
    public static BodyPose Lerp(in BodyPose a, in BodyPose b, float t) => new(
        a.Bob + (b.Bob - a.Bob) * t,
        a.BobRate + (b.BobRate - a.BobRate) * t,
        a.Lean + (b.Lean - a.Lean) * t,
        a.Swing + (b.Swing - a.Swing) * t,
        a.SwingRate + (b.SwingRate - a.SwingRate) * t,
        a.Strike + (b.Strike - a.Strike) * t,
        a.ArmsUp + (b.ArmsUp - a.ArmsUp) * t);

    /// <summary>The pose with its motion amplitudes scaled (a walk at half input bobs half as much).</summary>
    public BodyPose Scaled(float k) => this with { Bob = Bob * k, Lean = Lean * k, Swing = Swing * k };
}
