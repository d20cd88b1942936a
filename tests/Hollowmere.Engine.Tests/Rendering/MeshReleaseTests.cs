/*
 * Follows a mesh's GPU buffers through their life: uploaded when drawn or prepared ahead, kept
 * while any renderer uses the mesh, and released after the last one lets go. Each test changes
 * renderers between calls to RenderScene.Frame and then reads the backend's lists of uploaded and
 * released meshes. Changes to a renderer's mesh slots or its destruction alter the use count, but
 * the buffers are only dealt with when a frame is drawn.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class MeshReleaseTests
{
    /// <summary>
    /// Box stands on its position, so starting half a unit down centres it on the origin.
    /// </summary>
    private static Mesh NewBox(string name) => new MeshBuilder().Box(new Vector3(0f, -0.5f, 0f), Vector3.One).Build(name);

    [Fact]
    public void AMeshsBuffersAreFreedOnceNoRendererUsesItAndNotBefore()
    {
        using var s = new RenderScene();
        var shared = NewBox("Shared");
        var a = s.Add("A", new Vector3(-1f, 0f, 10f), new Material("M"), shared);
        var b = s.Add("B", new Vector3(1f, 0f, 10f), new Material("M"), shared);
        var backend = s.Frame();
        Assert.Contains(shared, backend.UploadedMeshes);

        // Replaced on one of the two: still used, still uploaded.
        var other = NewBox("Other");
        // Assigning the slot gives up the old mesh and takes the new one, which leaves b as the
        // only user of shared.
        a.Mesh = other;
        s.Frame();
        Assert.Contains(shared, backend.UploadedMeshes);
        Assert.DoesNotContain(shared, backend.ReleasedMeshes);

        // The last user destroyed: freed, and the replacement stays.
        GameObject.Destroy(b.GameObject);
        // Two frames pass before the check, so the test does not demand that the buffers go in the
        // very frame of the destruction.
        s.Frame();
        s.Frame();
        Assert.Contains(shared, backend.ReleasedMeshes);
        Assert.DoesNotContain(shared, backend.UploadedMeshes);
        // The handle is cleared along with the buffers, so the mesh no longer points at something
        // that was freed.
        Assert.Null(shared.BackendHandle);
        Assert.Contains(other, backend.UploadedMeshes);
    }

    [Fact]
    public void RenderersDestroyedWithoutEverWakingLetGoOfTheirMeshes()
    {
        using var s = new RenderScene();
        var shared = NewBox("Shared with a sleeper");
        var far = NewBox("Far copy");
        var drawn = s.Add("Drawn", new Vector3(0f, 0f, 10f), new Material("M"), shared);
        // A look built on an inactive object, as the corrupted look of a node that never turned:
        // its renderer never wakes.
        var sleeper = new GameObject("Sleeping look");
        // The object is switched off before the component is added; done afterwards, the renderer
        // would already have woken.
        sleeper.SetActive(false);
        var asleep = sleeper.AddComponent<MeshRenderer>();
        asleep.Mesh = shared;
        // The same mesh fills three slots, so its count only returns to zero if each slot is let
        // go on destruction.
        asleep.LowQualityMesh = far;
        asleep.LodMesh = far;
        asleep.DistantLodMesh = far;
        var backend = s.Frame();
        Assert.Contains(shared, backend.UploadedMeshes);

        GameObject.Destroy(sleeper);
        GameObject.Destroy(drawn.GameObject);
        s.Frame();
        s.Frame();

        Assert.Equal(0, shared.UserCount);
        Assert.Equal(0, far.UserCount);
        Assert.Contains(shared, backend.ReleasedMeshes);
        Assert.Null(shared.BackendHandle);
    }

    [Fact]
    public void AMeshLetGoAndTakenBackInTheSameFrameKeepsItsBuffers()
    {
        using var s = new RenderScene();
        var mesh = NewBox("Swapped back");
        var r = s.Add("R", new Vector3(0f, 0f, 10f), new Material("M"), mesh);
        var backend = s.Frame();

        // For a moment nobody uses mesh, but it is taken back before a frame is drawn. Freeing on
        // assignment instead of at the frame would fail here.
        r.Mesh = NewBox("Briefly");
        r.Mesh = mesh;
        s.Frame();

        Assert.DoesNotContain(mesh, backend.ReleasedMeshes);
        Assert.Contains(mesh, backend.UploadedMeshes);
    }

    [Fact]
    public void MeshesOutOfViewAreUploadedAheadOfTheirFirstDrawAFewAFrame()
    {
        using var s = new RenderScene();
        // The camera looks along +z, so z = -10 keeps these out of view. ToList runs the query
        // once; left lazy, each later pass over it would add a new set of renderers.
        var behind = Enumerable.Range(0, SceneRenderer.PREPARE_PER_FRAME + 4)
            .Select(i => s.Add("Behind " + i, new Vector3(i, 0f, -10f), new Material("M"), NewBox("Behind " + i)).Mesh!).ToList();

        var backend = s.Frame();
        Assert.Empty(backend.Draws);
        // The first frame uses up its whole allowance and leaves 4 meshes, which the second frame
        // finishes.
        Assert.Equal(SceneRenderer.PREPARE_PER_FRAME, behind.Count(m => backend.UploadedMeshes.Contains(m)));

        s.Frame();
        Assert.All(behind, m => Assert.Contains(m, backend.UploadedMeshes));
    }
}
