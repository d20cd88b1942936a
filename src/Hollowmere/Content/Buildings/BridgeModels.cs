using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content.Buildings;

/// <summary>
/// A bridge's two looks along its local +z, from its foot on the island (z 0) to its landing
/// (z = span): before it is built, a row of bare piles standing in the water with a marked plot
/// at the foot; built, a plank deck on those piles with a rope rail on either side.
/// </summary>
internal static class BridgeModels
{
    /// <summary>Half the deck's width; the rails stand just outside it.</summary>
    public const float HALF_WIDTH = 1.25f;

    /// <summary>How far the deck runs onto the land at either end, so it meets the ground on both sides.</summary>
    public const float OVERLAP = 1.2f;

    /// <summary>Thickness of the deck's planks (and of its walkable box).</summary>
    public const float DECK_THICKNESS = 0.25f;

    private static readonly Color Plank = Color.Hex("#B98A57");
    private static readonly Color PlankDark = Color.Hex("#9C6B3E");
    private static readonly Color Pile = Color.Hex("#6E4A2C");
    private static readonly Color Rope = Color.Hex("#E2CFA3");

    /// <summary>The piles in the water and the plot at the foot, <paramref name="deckTop"/> above the foot's ground.</summary>
    public static Mesh Unbuilt(float span, float deckTop, float seaDepth)
    {
        var b = new MeshBuilder();
        Piles(b, span, deckTop - DECK_THICKNESS, seaDepth);
        b.Color = BuildingModels.Wood;
        b.Box(new Vector3(-HALF_WIDTH, 0f, 0.2f), new Vector3(0.18f, 0.8f, 0.18f));
        b.Box(new Vector3(HALF_WIDTH, 0f, 0.2f), new Vector3(0.18f, 0.8f, 0.18f));
        b.Color = BuildingModels.Stone;
        b.Rock(new Vector3(-0.5f, 0f, -0.4f), 0.35f, 5);
        return b.Build("Bridge piles");
    }

    /// <summary>The plank deck on its piles with posts and rope rails; its top is <paramref name="deckTop"/> above the foot's ground.</summary>
    public static Mesh Built(float span, float deckTop, float seaDepth)
    {
        var b = new MeshBuilder();
        Piles(b, span, deckTop - DECK_THICKNESS, seaDepth);
        float from = -OVERLAP, to = span + OVERLAP;
        int planks = Math.Max(2, (int)MathF.Round((to - from) / 0.55f));
        float step = (to - from) / planks;
        for (int i = 0; i < planks; i++)
        {
            b.Color = (i & 1) == 0 ? Plank : PlankDark;
            b.Box(new Vector3(0f, deckTop - DECK_THICKNESS, from + (i + 0.5f) * step), new Vector3(HALF_WIDTH * 2f, DECK_THICKNESS, step * 0.92f));
        }
        int posts = Math.Max(2, (int)MathF.Round(span / 3f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = span * i / (posts - 1);
            b.Color = Pile;
            b.Box(new Vector3(-HALF_WIDTH - 0.1f, deckTop, z), new Vector3(0.16f, 0.85f, 0.16f));
            b.Box(new Vector3(HALF_WIDTH + 0.1f, deckTop, z), new Vector3(0.16f, 0.85f, 0.16f));
        }
        b.Color = Rope;
        b.Box(new Vector3(-HALF_WIDTH - 0.1f, deckTop + 0.72f, span * 0.5f), new Vector3(0.07f, 0.07f, span));
        b.Box(new Vector3(HALF_WIDTH + 0.1f, deckTop + 0.72f, span * 0.5f), new Vector3(0.07f, 0.07f, span));
        return b.Build("Bridge deck");
    }

    /// <summary>Pairs of piles from the sea floor up to <paramref name="top"/>, every few units across the water.</summary>
    private static void Piles(MeshBuilder b, float span, float top, float seaDepth)
    {
        b.Color = Pile;
        int pairs = Math.Max(2, (int)MathF.Round(span / 3f) + 1);
        for (int i = 0; i < pairs; i++)
        {
            float z = span * i / (pairs - 1);
            float bottom = -seaDepth;
            b.Cylinder(new Vector3(-HALF_WIDTH + 0.2f, bottom, z), 0.16f, top - bottom, 6);
            b.Cylinder(new Vector3(HALF_WIDTH - 0.2f, bottom, z), 0.16f, top - bottom, 6);
        }
    }
}
