/*
 * Checks which renderers are drawn in a frame, with which mesh, shader and look, and how the draws
 * are grouped for the backend. Each test fills a RenderScene, calls Frame and reads the returned
 * backend: Draws has the single items in drawing order, Batches the size of each group. Border
 * values and the quality keyword live in ShaderGlobals and have to be set before the frame that
 * should show them.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class DrawGroupTests
{
    /// <summary>
    /// One instance shared by the tests, because copies can only be grouped when they use the same
    /// mesh.
    /// </summary>
    private static readonly Mesh Cone = new MeshBuilder().Cone(Vector3.Zero, 0.5f, 1f).Build("Cone");

    [Fact]
    public void CopiesOfAMeshWithOneShaderGoToTheBackendAsOneGroupWithTheirOwnLooks()
    {
        using var s = new RenderScene();
        var red = new Material("Red") { Color = Color.Hex("#FF0000") };
        var blue = new Material("Blue") { Color = Color.Hex("#0000FF") };
        var boxes = new List<MeshRenderer>();
        // Red and blue alternate, so a group that split by material would show up as two groups of
        // three boxes.
        for (int i = 0; i < 6; i++) boxes.Add(s.Add("Box " + i, new Vector3(i - 3f, 0f, 10f + i), i % 2 == 0 ? red : blue));
        var cones = Enumerable.Range(0, 3).Select(i => s.Add("Cone " + i, new Vector3(i, 1f, 12f), red, Cone)).ToList();
        var unlit = s.Add("Unlit box", new Vector3(0f, 2f, 11f), new Material("Glow", Shaders.UNLIT));

        var backend = s.Frame();

        // Six lit boxes, three cones and the unlit box, which has the boxes' mesh but another
        // shader. Sizes are sorted because the order between groups is left open.
        Assert.Equal(new[] { 6, 3, 1 }, backend.Batches.OrderByDescending(n => n));
        Assert.Equal(3, s.Renderer.BatchCount);
        // Within a group, each member keeps its own material and placement.
        var boxDraws = backend.Draws.Where(d => d.Mesh == RenderScene.UnitBox && d.Shader == Shaders.LIT).ToList();
        Assert.Equal(boxes.ToHashSet(), boxDraws.Select(d => d.Renderer).ToHashSet());
        Assert.All(boxDraws, d => Assert.Same(d.Renderer.SharedMaterial, d.Material));
        Assert.All(boxDraws, d => Assert.Equal(d.Renderer.Transform.LocalToWorldMatrix, d.LocalToWorld));
        // Members of a group are near to far.
        Assert.Equal(boxDraws.OrderBy(d => d.DistanceSquared).Select(d => d.Renderer), boxDraws.Select(d => d.Renderer));
    }

    [Fact]
    public void TransparentItemsKeepTheirBackToFrontOrderAndShareADrawOnlyWithNeighbours()
    {
        using var s = new RenderScene();
        var glass = new Material("Glass", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };
        // Far to near: box, box, cone, box.
        var a = s.Add("A", new Vector3(0f, 0f, 40f), glass);
        var b = s.Add("B", new Vector3(0f, 0f, 30f), glass);
        var c = s.Add("C", new Vector3(0f, 0f, 20f), glass, Cone);
        var d = s.Add("D", new Vector3(0f, 0f, 10f), glass);

        var backend = s.Frame();

        Assert.Equal(new[] { a, b, c, d }, backend.Draws.Select(x => x.Renderer));
        // A and B are neighbours with the same mesh and share a draw. The cone C interrupts the
        // run, so D stays alone: joining it to A and B would draw it before C, which lies behind
        // it, and the blending would come out wrong.
        Assert.Equal(new[] { 2, 1, 1 }, backend.Batches);
    }

    [Fact]
    public void TheNormalMatrixFollowsTheTransformAndTurnsNormalsUnderUnevenScale()
    {
        using var s = new RenderScene();
        var r = s.Add("Squashed", new Vector3(0f, 0f, 10f), new Material("M"));
        // Normals scale by the inverse of this, so (1, 1, 0) becomes (0.25, 1, 0), about (0.243,
        // 0.970) once normalized. Using the placement matrix itself would give (4, 1, 0) and lean
        // it the wrong way.
        r.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        // A surface sloping 45° in the mesh leans towards up once x is stretched.
        var slope = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        var first = Vector3.Normalize(Vector3.TransformNormal(slope, s.Frame().Draws.Single(x => x.Renderer == r).NormalMatrix));
        // Half a turn about Y flips the normal's X and keeps its Y. A normal matrix left over from
        // the first frame would fail the checks below.
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var turned = Vector3.Normalize(Vector3.TransformNormal(slope, s.Frame().Draws.Single(x => x.Renderer == r).NormalMatrix));

        Assert.Equal(Vector3.Normalize(new Vector3(0.25f, 1f, 0f)).X, first.X, 4);
        Assert.Equal(-first.X, turned.X, 4);
        Assert.Equal(first.Y, turned.Y, 4);
    }

    /// <summary>
    /// The CutAway cases place the tile as Inside and Outside do, but make the colour of that side
    /// fully clear.
    /// </summary>
    public enum Side { Inside, Outside, Across, InsideCutAway, OutsideCutAway }

    [Theory]
    [InlineData(Side.Inside, Shaders.LIT, MaskLook.Inner)]
    [InlineData(Side.Outside, Shaders.LIT, MaskLook.Outer)]
    [InlineData(Side.Across, Shaders.MASKED, MaskLook.Both)]
    [InlineData(Side.InsideCutAway, null, MaskLook.Both)]
    [InlineData(Side.OutsideCutAway, null, MaskLook.Both)]
    public void AMaskedSurfaceWhollyOnOneSideOfTheBorderTakesThePlainLitPathOrIsNotDrawn(Side side, string? shader, MaskLook look)
    {
        using var s = new RenderScene();
        s.CameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
        // The border lies at distance 10 with a softness of 1. Tiles at x = 3 and x = 16 are clear
        // of it on either side, and the one at x = 10 sits right on it and needs the masked
        // shader.
        ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, 10f);
        ShaderGlobals.SetFloat(ShaderGlobals.SOFTNESS, 1f);
        var material = new Material("Ground", Shaders.MASKED) { InnerColor = Color.Hex("#8040C0") };
        // InnerColor paints the inside of the border and Color the outside. With the tile's only
        // visible side clear there is nothing to show, so the renderer is expected to skip it.
        if (side == Side.InsideCutAway) material.InnerColor = Color.Clear;
        if (side == Side.OutsideCutAway) material.Color = Color.Clear;
        float x = side switch { Side.Inside or Side.InsideCutAway => 3f, Side.Across => 10f, _ => 16f };
        var r = s.Add("Tile", new Vector3(x, 0f, 0f), material);

        var draws = s.Frame().Draws.Where(d => d.Renderer == r).ToList();

        // A null shader in the test data means that no draw is expected; the look given with it is
        // not checked.
        if (shader == null)
        {
            Assert.Empty(draws);
            return;
        }
        // Single also fails the test if the tile was drawn twice.
        Assert.Equal((shader, look), (draws.Single().Shader, draws.Single().Look));
    }

    [Fact]
    public void SmallThingsFarAwayAndFinishingTouchesAreLeftOutAtLowQualityCoarseCopiesStandInAndFarOnesUseTheirLevelsOfDetail()
    {
        using var s = new RenderScene();
        var lod = new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), Vector3.One).Build("Box far");
        var pebble = s.Add("Pebble", new Vector3(0f, 0f, 60f), new Material("M"));
        // Size is weighed against distance: 0.4 units at 60 is under 0.01, while the hill further
        // down, 30 units at 150, is 0.2 and stays although it is farther away.
        pebble.Transform.LocalScale = new Vector3(0.4f);
        var near = s.Add("Near", new Vector3(0f, 0f, 10f), new Material("M"));
        var far = s.Add("Far", new Vector3(2f, 0f, 40f), new Material("M"));
        var distantMesh = new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), Vector3.One).Build("Box distant");
        var distant = s.Add("Distant", new Vector3(-2f, 0f, 90f), new Material("M"));
        // The same limits for all three, with the distance choosing the mesh: 10 is under 25 and
        // keeps the full one, about 40 takes LodMesh, and about 90 is past 70 and takes
        // DistantLodMesh.
        foreach (var r in new[] { near, far, distant })
        {
            r.LodMesh = lod;
            r.LodDistance = 25f;
            r.DistantLodMesh = distantMesh;
            r.DistantLodDistance = 70f;
        }
        // A figure with a coarse copy for the low level, near and beyond its level of detail.
        var coarse = new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), Vector3.One).Build("Box coarse");
        var figure = s.Add("Figure", new Vector3(-1f, 0f, 12f), new Material("M"));
        var farFigure = s.Add("Far figure", new Vector3(-3f, 0f, 40f), new Material("M"));
        // Both figures get the coarse copy, but the far one stands beyond its LodDistance of 25.
        // There the level of detail wins, at low quality too.
        figure.LowQualityMesh = farFigure.LowQualityMesh = coarse;
        farFigure.LodMesh = lod;
        farFigure.LodDistance = 25f;
        var hill = s.Add("Hill", new Vector3(0f, 0f, 150f), new Material("M"));
        hill.Transform.LocalScale = new Vector3(30f);
        // Transparent like an ordinary blended shadow, but marked to be left out at low quality,
        // whatever its size or distance.
        var shadowLook = new Material("Shadow", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT, DrawnAtLowQuality = false };
        var shadow = s.Add("Shadow", new Vector3(0f, 0f, 8f), shadowLook);
        // A renderer's own copy of the look keeps it out too.
        var glow = s.Add("Glow", new Vector3(1f, 0f, 8f), shadowLook);
        glow.Material!.Color = Color.White.WithAlpha(0.5f);

        var high = s.Frame();
        Assert.True(high.Drew(pebble));
        Assert.True(high.Drew(shadow) && high.Drew(glow));
        Assert.Same(RenderScene.UnitBox, high.Draws.Single(d => d.Renderer == near).Mesh);
        Assert.Same(lod, high.Draws.Single(d => d.Renderer == far).Mesh);
        Assert.Same(distantMesh, high.Draws.Single(d => d.Renderer == distant).Mesh);
        // At high quality the coarse copy is ignored, even though one is set.
        Assert.Same(RenderScene.UnitBox, high.Draws.Single(d => d.Renderer == figure).Mesh);
        Assert.Same(lod, high.Draws.Single(d => d.Renderer == farFigure).Mesh);

        // Nothing in the scene changes between the two frames, so each difference below comes from
        // this keyword alone.
        ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
        var low = s.Frame();
        Assert.False(low.Drew(pebble));
        Assert.True(low.Drew(hill));
        Assert.True(low.Drew(near));
        Assert.False(low.Drew(shadow) || low.Drew(glow));
        Assert.Same(coarse, low.Draws.Single(d => d.Renderer == figure).Mesh);
        Assert.Same(lod, low.Draws.Single(d => d.Renderer == farFigure).Mesh);
        // The coarse mesh must also have reached the backend by now, not merely have been chosen
        // for the draw.
        Assert.NotNull(coarse.BackendHandle);
    }
}
