/*
 * Covers the small components that trigger sounds from game objects, plus FixedRotation. The sound
 * tests play through a component and then read the AudioManager's two source pools, flat and 3D,
 * and its map from source to effect, to see what was started and where.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Engine.Core;

namespace Hollowmere.Tests.Audio;

public class SoundComponentsTests : AudioTest
{
    private GameObject At(Vector3 position, string name = "Thing")
    {
        var go = new GameObject(name, World);
        go.Transform.Position = position;
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SoundOnEnableDisablePlaysOnBothEdges(bool is3D)
    {
        var go = At(new Vector3(2f, 0f, 0f));
        // The object is switched off before the component is added, so the component is not
        // enabled until its effects are set and the first edge seen is the one below.
        go.SetActive(false);
        var c = go.AddComponent<SoundOnEnableDisable>();
        var on = Effect(1, 0.1f);
        var off = Effect(1, 0.1f);
        c.onEnable = on;
        c.onDisable = off;
        c.is3D = is3D;

        go.SetActive(true);
        go.SetActive(false);

        var pool = is3D ? Manager.audioSources3D : Manager.audioSources;
        Assert.Equal(2, pool.Count);
        // The first voice is still playing when the second starts, so each has its own source, and
        // the pool order is the order of play.
        Assert.Same(on, Manager.sourceEffectMap[pool[0]]);
        Assert.Same(off, Manager.sourceEffectMap[pool[1]]);
        if (is3D) Assert.Equal(new Vector3(2f, 0f, 0f), pool[0].Transform.Position);
    }

    [Fact]
    public void SoundGroupPlaysEveryEffectAtItsVolume()
    {
        var group = At(Vector3.Zero).AddComponent<SoundGroup>();
        group.soundEffects = [Effect(1), Effect(1)];
        group.volume = 0.5f;
        group.Play();
        Assert.Equal(2, Manager.audioSources.Count);
        // Both voices get the full 0.5: the group's volume applies to each effect and is not
        // shared out between them.
        Assert.All(Manager.audioSources, s => Assert.Equal(0.5f, s.Volume));

        group.Play3D(Vector3.UnitZ);
        Assert.Equal(2, Manager.audioSources3D.Count);
    }

    [Fact]
    public void EventAndAnimationPlayersIgnoreMissingEffects()
    {
        var go = At(Vector3.One);
        var forEvent = go.AddComponent<SoundForEvent>();
        forEvent.Play();
        forEvent.Play3D();
        var anim = go.AddComponent<AnimationSound>();
        anim.Sfx(null);
        anim.Sfx3D(null);
        // An empty map shows that a missing effect does not even claim a source.
        Assert.Empty(Manager.sourceEffectMap);

        forEvent.soundToPlay = Effect(1);
        forEvent.Play3D();
        anim.Sfx(Effect(1));
        Assert.Single(Manager.audioSources3D);
        Assert.Single(Manager.audioSources);
    }

    [Fact]
    public void FixedRotationUndoesItsParentsTurn()
    {
        var parent = At(Vector3.Zero, "Parent");
        var child = At(Vector3.Zero, "Label");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<FixedRotation>();
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Runner.Step();
        var r = child.Transform.Rotation;
        // The dot product of two unit rotations is the cosine of half the angle between them. Had
        // the label followed its parent's turn of 1 radian, it would be cos 0.5, about 0.88.
        Assert.True(Quaternion.Dot(r, Quaternion.Identity) > 0.9999f);
    }
}
