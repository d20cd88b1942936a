/*
 * Checks what SceneRenderer sends to the backend: which renderers are drawn, in which order, with
 * which mesh part and material, and with which scene-wide values. Most tests fill a RenderScene,
 * call Frame and read the recorded draws; the culling test calls Cull and Render itself to slip a
 * resize in between. The last tests cover materials, namely sharing, per-renderer copies and
 * copying with another shader. ShaderGlobals is static state that outlives a scene, so a keyword
 * switched on for one frame is switched off again.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class SceneRendererTests
{
    /// <summary>
    /// Each value other than InFront and StraddlingEdge gives one single reason not to be drawn, so
    /// a failing case points at its rule.
    /// </summary>
    public enum Placement { InFront, Behind, BeyondFarClip, FarLeft, InactiveParent, ComponentDisabled, Hidden, NoMesh, NoMaterial, StraddlingEdge }

    [Theory]
    [InlineData(Placement.InFront, true)]
    [InlineData(Placement.StraddlingEdge, true)]
    [InlineData(Placement.Behind, false)]
    [InlineData(Placement.BeyondFarClip, false)]
    [InlineData(Placement.FarLeft, false)]
    [InlineData(Placement.InactiveParent, false)]
    [InlineData(Placement.ComponentDisabled, false)]
    [InlineData(Placement.Hidden, false)]
    [InlineData(Placement.NoMesh, false)]
    [InlineData(Placement.NoMaterial, false)]
    public void OnlyEnabledRenderersInsideTheViewAreDrawn(Placement placement, bool drawn)
    {
        using var s = new RenderScene();
        // The view's half-angle is 19 degrees upwards, so at depth 10 the side edge is at 10 *
        // tan(19°) * aspect. The straddling box has its centre 0.4 beyond that and a half-width of
        // 0.5, which leaves 0.1 in view.
        var pos = placement switch
        {
            Placement.Behind => new Vector3(0f, 0f, -5f),
            Placement.BeyondFarClip => new Vector3(0f, 0f, s.Camera.FarClip + 5f),
            Placement.FarLeft => new Vector3(-60f, 0f, 10f),
            // The box's centre is outside the left edge at depth 10, but its half-width reaches in.
            Placement.StraddlingEdge => new Vector3(-10f * MathF.Tan(19f * MathF.PI / 180f) * s.Camera.Aspect - 0.4f, 0f, 10f),
            _ => new Vector3(0f, 0f, 10f),
        };
        var r = s.Add("Target", pos, new Material("M"));
        // Always visible, so a frame that draws nothing at all cannot pass the cases that expect
        // no draw.
        var control = s.Add("Control", new Vector3(0f, 0f, 8f), new Material("C"));
        switch (placement)
        {
            case Placement.InactiveParent:
                var parent = new GameObject("Parent");
                // The renderer's own object and component stay switched on; only the parent is
                // off, so the state has to be taken from the hierarchy.
                r.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case Placement.ComponentDisabled: r.Enabled = false; break;
            case Placement.Hidden: r.Visible = false; break;
            case Placement.NoMesh: r.Mesh = null; break;
            // An empty array leaves the mesh without any slot to draw with.
            case Placement.NoMaterial: r.SharedMaterials = []; break;
        }

        var backend = s.Frame();

        Assert.True(backend.Drew(control));
        Assert.Equal(drawn, backend.Drew(r));
    }

    [Fact]
    public void CullingAheadDrawsWhatRenderingAloneDrawsAndAResizeInBetweenCullsAgain()
    {
        using var s = new RenderScene();
        // Inside the view on a 16:9 screen, outside it on a square one.
        float edge = 10f * MathF.Tan(19f * MathF.PI / 180f);
        // The edge is about 3.44 on a square screen and 6.12 at 16:9. Centred 5.16 to the left,
        // the box is wholly inside the wide view and wholly outside the square one.
        var wideOnly = s.Add("Wide only", new Vector3(-edge * 1.5f, 0f, 10f), new Material("W"));
        var middle = s.Add("Middle", new Vector3(0f, 0f, 10f), new Material("M"));
        // Only the world is stepped; Frame would also render, and the test needs to place Cull and
        // Render itself.
        s.Runner.Step();

        // Culling ahead is told the screen size, since no backend is passed to it.
        s.Renderer.Cull(1280, 720);
        s.Backend.BeginFrame();
        s.Renderer.Render(s.Backend);
        Assert.True(s.Backend.Drew(wideOnly) && s.Backend.Drew(middle));

        // Culled for the old size; the window became square before the frame was drawn.
        s.Renderer.Cull(1280, 720);
        // The prepared result no longer fits the backend's size, so Render has to cull afresh;
        // using the old result would draw wideOnly.
        s.Backend.ScreenWidth = s.Backend.ScreenHeight = 720;
        s.Backend.BeginFrame();
        s.Renderer.Render(s.Backend);
        Assert.False(s.Backend.Drew(wideOnly));
        Assert.True(s.Backend.Drew(middle));
        // Rendering also brings the camera's aspect in line with the backend, 720 / 720 = 1.
        Assert.Equal(1f, s.Camera.Aspect);
    }

    [Fact]
    public void OpaqueQueuesComeFirstNearToFarThenTransparentFarToNear()
    {
        using var s = new RenderScene();
        var opaque = new Material("Opaque");
        var glass = new Material("Glass", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };
        // The lower queue number must win over distance: this one is used for the farthest object,
        // yet it is drawn first.
        var early = new Material("Early") { RenderQueue = RenderQueue.GEOMETRY - 500 };
        // The objects are added in an order that differs from the expected one, so drawing them as
        // added would fail.
        var farGlass = s.Add("FarGlass", new Vector3(0f, 0f, 30f), glass);
        var farOpaque = s.Add("FarOpaque", new Vector3(0f, 0f, 20f), opaque);
        var nearGlass = s.Add("NearGlass", new Vector3(0f, 0f, 5f), glass);
        var nearOpaque = s.Add("NearOpaque", new Vector3(0f, 0f, 6f), opaque);
        var background = s.Add("Background", new Vector3(0f, 0f, 40f), early);

        var order = s.Frame().Draws.Select(d => d.Renderer).ToArray();

        // Near opaque surfaces first lets the depth test reject what they hide. Transparent ones
        // blend over what is already there, so the farther glass has to come before the nearer.
        Assert.Equal(new[] { background, nearOpaque, farOpaque, farGlass, nearGlass }, order);
    }

    [Fact]
    public void EachSubMeshIsDrawnWithTheMaterialInItsSlot()
    {
        using var s = new RenderScene();
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        // Closes the box as part 0; what is built from here on belongs to part 1.
        b.BeginSubMesh();
        b.Cone(new Vector3(0f, 1f, 0f), 0.5f, 1f);
        var mesh = b.Build("Two parts");
        var wood = new Material("Wood");
        var leaves = new Material("Leaves", Shaders.MASKED);
        var two = s.Add("Two", new Vector3(0f, 0f, 10f), wood, mesh);
        two.SharedMaterials = [wood, leaves];
        // The same two-part mesh with a single material, so part 1 has no slot.
        var one = s.Add("One", new Vector3(2f, 0f, 10f), wood, mesh);

        var draws = s.Frame().Draws;

        Assert.Equal(2, mesh.SubMeshCount);
        // Sorted by part because the two materials may be drawn in another order than their slots.
        var ofTwo = draws.Where(d => d.Renderer == two).OrderBy(d => d.SubMesh).ToArray();
        Assert.Equal(new[] { (0, wood), (1, leaves) }, ofTwo.Select(d => (d.SubMesh, d.Material)));
        // Slots without a material are not drawn.
        Assert.Single(draws, d => d.Renderer == one);
    }

    [Fact]
    public void SwappingTheMeshChangesWhatIsDrawnAndWhereItIsCulled()
    {
        using var s = new RenderScene();
        // A small box far to the side is culled; a long plank at the same place reaches into view.
        var plank = new MeshBuilder().Box(Vector3.Zero, new Vector3(80f, 0.2f, 1f)).Build("Plank");
        // At x = -30 the unit box is far out of view, while the plank, 80 long, spans -70 to 10
        // and crosses the middle.
        var r = s.Add("Swapped", new Vector3(-30f, 0f, 10f), new Material("M"));

        Assert.False(s.Frame().Drew(r));
        r.Mesh = plank;
        var backend = s.Frame();

        Assert.True(backend.Drew(r));
        Assert.Same(plank, backend.Draws.Single(d => d.Renderer == r).Mesh);
        // The bounds must follow the new mesh; with the box's old bounds the plank would still be
        // culled.
        Assert.Equal(80f, r.WorldBounds.Size.X, 3);
    }

    [Fact]
    public void SceneCarriesTheGlobalShaderValuesAndTheLowQualityKeyword()
    {
        using var s = new RenderScene();
        s.Add("Ground", new Vector3(0f, 0f, 10f), new Material("Ground", Shaders.MASKED));
        ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, 7.5f);
        ShaderGlobals.SetFloat(ShaderGlobals.SOFTNESS, 1.25f);

        // The scene is taken out as a value after each frame, so high keeps its 7.5 while later
        // frames record other values.
        var high = s.Frame().LastScene!.Value;
        ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
        var low = s.Frame().LastScene!.Value;
        // Switched off before the next frame, which also shows that the keyword is read anew each
        // time.
        ShaderGlobals.DisableKeyword(ShaderGlobals.LOW_QUALITY);
        ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, 9f);
        var later = s.Frame().LastScene!.Value;

        Assert.Equal((7.5f, 1.25f, false), (high.Radius, high.Softness, high.LowQuality));
        Assert.True(low.LowQuality);
        Assert.Equal((9f, false), (later.Radius, later.LowQuality));
        // The clear colour comes from the camera while there is one.
        Assert.Equal(s.Camera.BackgroundColor, s.Backend.LastClear);
    }

    [Fact]
    public void WithoutACameraNoSceneIsDrawnButLabelsAre()
    {
        using var s = new RenderScene();
        s.Add("Box", new Vector3(0f, 0f, 10f), new Material("M"));
        var label = new GameObject("Label").AddComponent<ScreenLabel>();
        label.Text = "Hello";
        // Without a shadow the label is expected to give exactly one text, as Assert.Single
        // demands.
        label.ShadowColor = null;
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Offset = new Vector2(10f, -20f);
        // Switching off the object takes its camera out of use; the frame then clears to black and
        // records no scene.
        s.CameraObject.SetActive(false);

        var backend = s.Frame();

        Assert.Null(backend.LastScene);
        Assert.Equal(Color.Black, backend.LastClear);
        Assert.Empty(backend.Draws);
        var text = Assert.Single(backend.Texts);
        Assert.Equal("Hello", text.Text);
        // Top-left pinned 10 px in and 20 px down from the top-left corner, in y-up pixels.
        Assert.Equal(new Vector2(10f, backend.ScreenHeight - 20f), text.TopLeft);
    }

    [Fact]
    public void SharedMaterialsChangeTogetherWhileAnInstanceCopyIsIndependent()
    {
        using var s = new RenderScene();
        var shared = new Material("Shared") { Color = Color.Hex("#7CC36A") };
        shared.EnableKeyword("_GLOW");
        var a = s.Add("A", new Vector3(0f, 0f, 10f), shared);
        var b = s.Add("B", new Vector3(1f, 0f, 10f), shared);

        // The first read of Material gives this renderer its own copy of the shared material, and
        // later reads return that same copy. SharedMaterial keeps pointing renderers at one common
        // object.
        var own = a.Material!;
        own.Color = Color.Red;
        // Changed after the copy was made, so it must not reach own, whose emission stays black.
        // The keyword was set before and is carried over.
        shared.EmissionColor = Color.White;
        var draws = s.Frame().Draws;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.True(own.IsKeywordEnabled("_GLOW"));
        Assert.Equal(Color.Black, own.EmissionColor);
        Assert.Same(shared, draws.Single(d => d.Renderer == b).Material);
        Assert.Equal(Color.Red, draws.Single(d => d.Renderer == a).Material.Color);
    }

    [Fact]
    public void ACopyWithAnotherShaderKeepsTheLookAndTheOriginalIsUntouched()
    {
        var masked = new Material("Grass", Shaders.MASKED) { Color = Color.Hex("#7CC36A"), InnerColor = Color.Hex("#6A4C7E"), RenderQueue = 2100 };
        masked.SetFloat("_Bend", 0.3f);

        // The copy takes all values first, then the initializer replaces only the shader.
        var plain = new Material(masked) { Shader = Shaders.LIT };
        // Written to the copy alone; masked still reading 0.3 below proves that the two do not
        // share their float values.
        plain.SetFloat("_Bend", 1f);

        Assert.Equal((Shaders.MASKED, 0.3f), (masked.Shader, masked.GetFloat("_Bend")));
        Assert.Equal((Shaders.LIT, masked.Color, masked.InnerColor, 2100), (plain.Shader, plain.Color, plain.InnerColor, plain.RenderQueue));
        // A shader name that is not known is refused on construction, not at the first draw.
        Assert.Throws<ArgumentException>(() => new Material("Bad", "Standard"));
    }
}
