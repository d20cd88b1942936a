using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Corruption;

/// <summary>
/// Switches an object's renderers between their border-cut materials and plain copies of them, so
/// only objects the border passes through pay for and show the cut.
/// </summary>
public sealed class MaterialManager : Component
{
    public string maskedShader = Shaders.MASKED;
    public string notMaskedShader = Shaders.LIT;

    private readonly Dictionary<Material, Material> _materialMap = new();
    private readonly List<MeshRenderer> _renderers = new();

    protected override void Awake() => The.MaterialManager = this;

    public void SetMasked(GameObject target, bool masked)
    {
        _renderers.Clear();
        target.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var shared = renderer.SharedMaterials;
            var swapped = new Material[shared.Length];
            for (int m = 0; m < shared.Length; m++) swapped[m] = masked ? Masked(shared[m]) : Unmasked(shared[m]);
            renderer.SharedMaterials = swapped;
        }
        _renderers.Clear();
    }

    public Material Unmasked(Material m)
    {
        if (m.Shader != maskedShader) return m;
        if (!_materialMap.TryGetValue(m, out var copy))
        {
            copy = new Material(m) { Shader = notMaskedShader };
            // A look that exists only inside the border keeps that inner look once uncut.
            if (m.Color.A <= 0f && m.InnerColor.A > 0f) copy.Color = m.InnerColor;
            _materialMap[m] = copy;
        }
        return copy;
    }

    public Material Masked(Material m)
    {
        foreach (var pair in _materialMap)
            if (ReferenceEquals(pair.Value, m)) return pair.Key;
        return m;
    }
}
