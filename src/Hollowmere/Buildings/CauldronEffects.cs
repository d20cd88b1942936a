using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Buildings;

/// <summary>The Cauldron's particle effects: level-up (with its big shockwave), sacrifice ready, reconstruction and max level.</summary>
public sealed class CauldronEffects : Component
{
    public const string SHOCKWAVE = "Shockwave_Big";

    public GameObject? levelUp;
    public GameObject? sacrificeReady;
    public GameObject? reconstruction;
    public GameObject? maxLevel;

    public void PlayLevelUp() => Play(levelUp);

    public void PlayReconstruction() => Play(reconstruction);

    public void ToggleSacrificeReady(bool value) => sacrificeReady?.SetActive(value);

    public void ToggleMaxLevel(bool value) => maxLevel?.SetActive(value);

    /// <summary>The shockwave grows with the corruption it announces; an effect without one keeps its authored size.</summary>
    public void SetShockwaveSize(float size)
    {
        if (levelUp == null) return;
        var transform = levelUp.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.Name != SHOCKWAVE) continue;
            var particles = child.GetComponent<ParticleSystem>();
            if (particles != null) particles.StartSize = size;
            return;
        }
    }

    // Off and on first, so an effect still showing from the last level-up starts over.
    private static void Play(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Restart();
    }
}
