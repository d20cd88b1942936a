/*
 * Runs particle systems in a headless world and checks how many particles live, where they are and
 * when their quads are written. Make configures a system while it is inactive, then the tests
 * start it with Play or Emit and advance time through the runner. Quads are written lazily, by
 * drawing the system or by reading ParticleMesh, so tests that care about the moment of writing
 * keep a direct reference to the mesh. Lifetimes and limits are chosen so that only the behaviour
 * under test changes the count.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive until setup has run, so the system wakes with its final settings.
    /// PlayOnAwake is off so that emission waits for the test, unless setup turns it on again.
    /// </summary>
    private static ParticleSystem Make(HeadlessRunner runner, Action<ParticleSystem> setup)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void ABurstAtTimeZeroGoesOffOnPlayAndParticlesDieAfterTheirLifetime()
    {
        using var runner = new HeadlessRunner();
        var ps = Make(runner, p => { p.AddBurst(0f, 12); p.StartLifetime = 0.5f; p.Looping = false; });

        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
        runner.Run(0.4f);
        Assert.Equal(12, ps.ParticleCount);
        // The total is now 0.6 seconds, past the lifetime of 0.5. Looping is off, so no second
        // burst can refill the count.
        runner.Run(0.2f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void NeverMoreThanMaxParticlesAlive()
    {
        using var runner = new HeadlessRunner();
        var ps = Make(runner, p => { p.MaxParticles = 10; p.StartLifetime = 5f; p.RateOverTime = 100f; });

        ps.Play();
        // The 25 emitted by hand and the 100 a second from the rate both run into the limit of 10;
        // with a lifetime of 5 seconds none dies during the run.
        ps.Emit(25);
        runner.Run(1f);

        Assert.Equal(10, ps.ParticleCount);
        // A particle is a quad of two triangles, so 6 vertices.
        Assert.Equal(10 * 6, ps.ParticleMesh!.VertexCount);
    }

    [Theory]
    [InlineData(2f, 4f, 8)]
    [InlineData(0.5f, 10f, 5)]
    [InlineData(3f, 0f, 0)]
    public void RateOverDistanceEmitsPerUnitTravelled(float rate, float distance, int expected)
    {
        using var runner = new HeadlessRunner();
        // The long lifetime and high limit keep expiry and capping out of the count.
        var ps = Make(runner, p => { p.RateOverDistance = rate; p.StartLifetime = 100f; p.MaxParticles = 100; });
        ps.Play();

        // Move in small steps, as a walking character does.
        for (int i = 1; i <= 20; i++)
        {
            // In the first case each step covers 0.2 units, worth 0.4 of a particle. The fraction
            // has to carry over between steps: rounded down each time, the total would be 0
            // instead of 8.
            ps.Transform.Position = new Vector3(distance * i / 20f, 0f, 0f);
            runner.Step();
        }

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesStartWithinTheShapeRadiusAtTheStartSize()
    {
        using var runner = new HeadlessRunner();
        var ps = Make(runner, p => { p.ShapeRadius = 0.5f; p.StartSpeed = 0f; p.StartSize = 0.4f; p.MaxParticles = 200; });
        ps.Transform.Position = new Vector3(3f, 1f, 2f);
        ps.Emit(200);
        runner.Step(); // writes the mesh

        var b = ps.ParticleMesh!.Bounds;
        // The widest spread is the radius plus half a quad on both sides, 2 * (0.5 + 0.2) = 1.4.
        // The lower bound rules out everything starting at one point, which would be only 0.4
        // wide.
        Assert.True(b.Size.X <= 2f * (0.5f + 0.2f) + 1e-3f && b.Size.X > 0.6f, $"spread {b.Size}");
        // The bounds lie around the object's own position, so the mesh holds world positions. The
        // slack is there because a random spread is not perfectly centred.
        Assert.True(Vector3.Distance(b.Center, new Vector3(3f, 1f, 2f)) < 0.25f);
    }

    [Fact]
    public void AFlatShapeEmitsOnADiscAtTheObjectsLevelAndRisesStraightUp()
    {
        using var runner = new HeadlessRunner();
        var ps = Make(runner, p => { p.FlatShape = true; p.ShapeRadius = 2f; p.StartSpeed = 0f; p.StartSize = 0.2f; p.MaxParticles = 300; });
        ps.Transform.Position = new Vector3(3f, 1f, 2f);
        ps.Emit(300);
        runner.Step();
        var b = ps.ParticleMesh!.Bounds;
        // The disc is 4 across; random points rarely touch its rim, so 3 is enough.
        Assert.True(b.Size.X > 3f && b.Size.Z > 3f, $"spread {b.Size}");   // wide on the ground
        Assert.True(b.Size.Y <= 0.2f + 1e-3f, $"height {b.Size}");         // only the quads' own size upwards

        // This second system stays at the origin, so its height can be read directly as the
        // distance risen.
        var rising = Make(runner, p => { p.FlatShape = true; p.ShapeRadius = 2f; p.StartSpeed = 1f; p.StartSize = 0.2f; p.MaxParticles = 50; p.StartLifetime = 5f; });
        rising.Emit(50);
        runner.Run(0.5f);
        var r = rising.ParticleMesh!.Bounds;
        Assert.InRange(r.Center.Y, 0.4f, 0.6f); // half a second at one unit a second, straight up
        // Equal heights mean that all particles rise at the same speed; a sideways share in the
        // direction would leave some behind.
        Assert.True(r.Size.Y <= 0.2f + 1e-3f, $"all at one height {r.Size}");
    }

    [Fact]
    public void RestartClearsAndFiresTheStartBurstAgain()
    {
        using var runner = new HeadlessRunner();
        // By 0.6 seconds both bursts have fired, 5 + 3 = 8, and neither the lifetime nor the
        // duration has run out.
        var ps = Make(runner, p => { p.AddBurst(0f, 5); p.AddBurst(0.5f, 3); p.Duration = 2f; p.StartLifetime = 10f; p.Looping = false; });
        ps.Play();
        runner.Run(0.6f);
        Assert.Equal(8, ps.ParticleCount);

        ps.Restart();

        Assert.True(ps.IsPlaying);
        // No step is run after Restart, so the burst at time zero fires within the call itself.
        // The 8 old particles are gone and the burst at 0.5 is still to come.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void ALoopingSystemFiresItsBurstsEveryCycle()
    {
        using var runner = new HeadlessRunner();
        // Looping is left at its default, which is on. The bursts fall at 0.25, 1.25 and 2.25
        // seconds, 3 * 4 = 12, and all outlive the run.
        var ps = Make(runner, p => { p.AddBurst(0.25f, 4); p.Duration = 1f; p.StartLifetime = 10f; p.MaxParticles = 100; });
        ps.Play();
        runner.Run(3f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void ADrawnFrameWritesTheLiveParticlesAndShowsThemThenHidesThemWhenTheyDie()
    {
        using var scene = new RenderScene();
        var ps = Make(scene.Runner, p => { p.AddBurst(0f, 5); p.StartLifetime = 0.5f; p.Looping = false; });
        ps.Transform.Position = new Vector3(0f, 0f, 10f);
        // The mesh is fetched once, up front, because reading ParticleMesh later would itself
        // write the quads and hide whether drawing does.
        var mesh = ps.ParticleMesh!;
        bool Drawn(HeadlessRenderBackend b) => b.Draws.Any(d => d.Mesh == mesh);

        Assert.False(Drawn(scene.Frame()));
        ps.Play();
        // Only the drawing writes the quads here: nothing else reads the mesh.
        Assert.True(Drawn(scene.Frame()));
        Assert.Equal(5 * 6, mesh.LiveVertexCount);

        // Enough frames to outlast the half-second lifetime.
        for (int i = 0; i < 60; i++) scene.Frame();
        Assert.False(Drawn(scene.Frame()));
    }

    [Fact]
    public void OnlyLiveParticlesAreWrittenAndAnIdleSystemLeavesItsMeshAlone()
    {
        using var runner = new HeadlessRunner();
        var ps = Make(runner, p => { p.MaxParticles = 40; p.AddBurst(0f, 12); p.StartLifetime = 0.5f; p.Looping = false; });
        var mesh = ps.ParticleMesh!;
        runner.Step();
        Assert.Equal(0, ps.ParticleMesh!.LiveVertexCount);
        // Version changes when the mesh is written, so an equal value later proves that it was
        // left alone.
        int idleVersion = mesh.Version;
        runner.Run(0.5f);
        Assert.Equal(idleVersion, ps.ParticleMesh!.Version);

        ps.Play();
        runner.Step();
        // Nothing draws this world, so the quads wait until someone looks at the mesh.
        Assert.Equal(idleVersion, mesh.Version);
        // Reading the property writes the waiting quads: 12 * 6 = 72 live vertices, while the mesh
        // keeps its full room for 40 * 6 = 240.
        Assert.Equal(12 * 6, ps.ParticleMesh!.LiveVertexCount);
        Assert.Equal(40 * 6, mesh.VertexCount);

        runner.Run(1f);
        Assert.Equal(0, ps.ParticleMesh!.LiveVertexCount);
        // Taken after the read above, which wrote the now empty mesh; from here on an idle system
        // must not write again.
        int doneVersion = mesh.Version;
        runner.Run(1f);
        Assert.Equal(doneVersion, ps.ParticleMesh!.Version);
    }

    [Fact]
    public void TheLowQualityLevelEmitsFewerParticles()
    {
        using var runner = new HeadlessRunner();
        {
            // Both systems get identical settings, so the keyword is the only difference. It is a
            // global switch, on while low is made and played and off while high is.
            var high = Make(runner, p => { p.MaxParticles = 100; p.AddBurst(0f, 12); p.StartLifetime = 5f; p.RateOverTime = 20f; });
            ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
            var low = Make(runner, p => { p.MaxParticles = 100; p.AddBurst(0f, 12); p.StartLifetime = 5f; p.RateOverTime = 20f; });
            ShaderGlobals.DisableKeyword(ShaderGlobals.LOW_QUALITY);
            high.Play();
            runner.Run(1f);
            // Stopping ends emission but keeps living particles, and the 5-second lifetime carries
            // them through low's run until both are counted.
            high.Stop();
            ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
            low.Play();
            runner.Run(1f);

            Assert.Equal(12 + 20, high.ParticleCount, 1f);
            // The reduction applies to the burst and the rate alike, so the whole 32 is scaled;
            // the tolerance of 1 allows for rounding.
            Assert.Equal((12 + 20) * RenderSettings.LowQualityParticles, low.ParticleCount, 1f);
        }
    }
}
