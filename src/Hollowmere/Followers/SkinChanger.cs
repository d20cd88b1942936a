using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Util;

namespace Hollowmere.Followers;

/// <summary>Dresses a follower in one of the designer's looks: the plain one, or the converted one once it follows the player.</summary>
public sealed class SkinChanger : Component
{
    public MeshRenderer? eyes;
    public MeshRenderer? head;
    public MeshRenderer? body;
    public MeshRenderer? legs;

    private int _visualId = -1;

    public int Variant => _visualId;

    public void SetSkin(bool corrupted)
    {
        var variants = The.Resources?.database.followerData.visualData.variants;
        if (variants == null || variants.Count == 0) return;
        // The look is drawn once, so a follower keeps its face when it is converted.
        if (_visualId < 0) _visualId = GameRandom.Shared.Next(variants.Count);
        var variant = variants[Math.Clamp(_visualId, 0, variants.Count - 1)];
        var visual = corrupted ? variant.corrupted : variant.initial;
        if (visual == null) return;
        Assign(eyes, visual.eyes);
        Assign(body, visual.body);
        Assign(legs, visual.legs);
        Assign(head, visual.head);
    }

    private static void Assign(MeshRenderer? renderer, string? mesh)
    {
        if (renderer == null || mesh == null) return;
        renderer.Mesh = FollowerModels.FindMesh(mesh);
        renderer.LowQualityMesh = FollowerModels.LowQualityCopyOf(renderer.Mesh);
    }
}
