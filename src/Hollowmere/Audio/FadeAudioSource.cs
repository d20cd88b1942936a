using System.Collections;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio;

/// <summary>Fades a source's volume in a straight line over game time; the cauldron's ambience uses it.</summary>
public static class FadeAudioSource
{
    /// <summary>Starts the fade as a routine of the source; none when the duration is not positive.</summary>
    public static Engine.Routines.Routine? StartFade(AudioSource source, float duration, float targetVolume)
    {
        if (duration <= 0f || !source.IsActiveAndEnabled) return null;
        return source.StartRoutine(Fade(source, duration, targetVolume));
    }

    private static IEnumerator Fade(AudioSource source, float duration, float target)
    {
        float start = source.Volume;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += source.GameObject.World.Time.DeltaTime;
            source.Volume = start + Math.Clamp(elapsed / duration, 0f, 1f) * (target - start);
            yield return null;
        }
    }
}
