using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Followers;

// Where the follower looks, its markers and its lines.
public sealed partial class Follower
{
    public void SetFocusOn(GameObject target, bool instant)
    {
        var look = LookAt(Transform.Position, target.Transform.Position, Transform.Rotation);
        Transform.Rotation = instant ? look : Quat.Slerp(Transform.Rotation, look, World.Time.DeltaTime * TURN_SPEED);
    }

    public void ToggleTargeted(bool on)
    {
        targetted?.SetActive(on);
        if (!on) ShowStateMarkers();
    }

    public void HideTopIndicator()
    {
        activeCircle?.SetActive(false);
        inactiveCircle?.SetActive(false);
    }

    /// <summary>A short line floating up over the follower in the speech colour.</summary>
    public void Speak(string line)
    {
        LastSpeech = line;
        WorldText.Spawn(line, Transform.Position + new Vector3(0f, SPEECH_HEIGHT, 0f), Colors.speakGeneric, SPEECH_SIZE, "", true);
    }

    public static Quaternion LookAt(Vector3 from, Vector3 to, Quaternion current)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-8f ? current : Quat.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>A random point in the ring between the two radii, uniform in radius.</summary>
    public static Vector2 RandomInRing(float min, float max)
    {
        float angle = GameRandom.Range(0f, MathF.PI * 2f);
        float r = GameRandom.Range(min, max);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
    }
}
