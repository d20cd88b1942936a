/*
 * Plays named effects and the Cauldron's splashes in a started game and checks their look, their
 * reuse and their limits. The constructor starts the game, and Frame then advances it far enough
 * for bursts to finish. Expected sizes, counts and durations come from the loaded looks or the
 * game's constants, so tuning the content does not break the tests.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Content;

/// <summary>Effects by name in the running game: looks from the content, pooled bursts, the Cauldron's splashes.</summary>
public sealed class EffectsTests : BuildingTest
{
    public EffectsTests() => StartGame();

    [Fact]
    public void ANamedEffectTakesItsLookFromTheContentAndParksItselfWhenOver()
    {
        var look = Effects.Look(Effects.FOOTSTEP_DUST);
        var first = Effects.Play(Effects.FOOTSTEP_DUST, new Vector3(3f, 0f, 4f))!;
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(3f, 0f, 4f), first.Transform.Position);
        Assert.Equal(look.size, first.StartSize);
        Assert.Equal(look.count, first.ParticleCount); // the burst is thrown as it plays
        Assert.False(first.Looping);

        // The duration is rounded up to whole ticks, with two more to let the effect end and
        // switch itself off.
        Frame((int)MathF.Ceiling(look.TotalSeconds / TICK) + 2);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(first, Effects.Play(Effects.FOOTSTEP_DUST, Vector3.Zero)); // the pool hands the same one out again
    }

    [Fact]
    public void AnUnknownNameWarnsOnceAndPlaysThePlainBurst()
    {
        var a = Effects.Play("fx_nowhere", Vector3.Zero)!;
        Effects.Play("fx_nowhere", Vector3.Zero);
        // Two plays of the unknown name must leave one message, while the effect itself still
        // comes back with a default look's size.
        Assert.Single(Logged, l => l.Message.Contains("fx_nowhere", StringComparison.Ordinal));
        Assert.Equal(new Hollowmere.Data.EffectLook().size, a.StartSize);
    }

    [Fact]
    public void TheCauldronSplashesOnEveryLandingWhileOneOfItsTenIsFree()
    {
        var cauldron = The.Cauldron!;
        // Three calls more than the limit are made; the surplus must not raise the number playing.
        for (int i = 0; i < Hollowmere.Buildings.Cauldron.MAX_SPLASH_EFFECTS + 3; i++)
            cauldron.PlaySplashEffect(LootElement.Type.Wood, new Vector3(0.5f, 1.5f, 0f));
        Assert.Equal(Hollowmere.Buildings.Cauldron.MAX_SPLASH_EFFECTS, cauldron.SplashesPlaying);

        Frame(100); // every splash is over and hides itself
        Assert.Equal(0, cauldron.SplashesPlaying);
        // After all have ended, a new landing must find a free splash again.
        cauldron.PlaySplashEffect(LootElement.Type.Wood, new Vector3(0.5f, 1.5f, 0f));
        Assert.Equal(1, cauldron.SplashesPlaying);
    }
}
