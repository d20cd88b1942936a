using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Desktop;

// The plain Raylib drawing of the same frame, which the frame benchmark measures the backend against.
internal sealed unsafe partial class RaylibRenderBackend
{
    private Raylib_cs.Material _referenceMaterial, _referenceInstanced;
    private Matrix4x4[] _referenceTransforms = new Matrix4x4[1024];

    /// <summary>Draws the scene with Raylib's own mesh drawing and default shader (the benchmark's yardstick).</summary>
    public bool ReferencePass { get; set; }

    /// <summary>
    /// The same groups drawn the plain Raylib way: one <c>DrawMesh</c> per single object, one
    /// <c>DrawMeshInstanced</c> per group, with the default shader (vertex colour times the
    /// material colour, no light or fog). Raylib's instanced draw needs a shader that reads an
    /// <c>instanceTransform</c> attribute; with the default material it would draw nothing.
    /// </summary>
    private void DrawReference()
    {
        EnsureReferenceMaterials();
        bool transparent = false;
        for (int i = 0; i < _commandCount; i++)
        {
            ref var command = ref _commands[i];
            if (command.Transparent && !transparent)
            {
                transparent = true;
                Rlgl.DisableDepthMask();
            }
            var colour = ToRaylibColor(command.ReferenceColor);
            if (command.Count == 1)
            {
                _referenceMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(command.Part, _referenceMaterial, Matrix4x4.Transpose(_instances[command.First].Model));
                continue;
            }
            if (_referenceTransforms.Length < command.Count) _referenceTransforms = new Matrix4x4[Math.Max(command.Count, _referenceTransforms.Length * 2)];
            for (int k = 0; k < command.Count; k++) _referenceTransforms[k] = Matrix4x4.Transpose(_instances[command.First + k].Model);
            _referenceInstanced.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            fixed (Matrix4x4* transforms = _referenceTransforms) Raylib.DrawMeshInstanced(command.Part, _referenceInstanced, transforms, command.Count);
        }
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    private void EnsureReferenceMaterials()
    {
        if (_referenceMaterial.Maps != null) return;
        _referenceMaterial = Raylib.LoadMaterialDefault();
        _referenceInstanced = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.REFERENCE_INSTANCED_VERTEX, ShaderSource.REFERENCE_INSTANCED_FRAGMENT);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _referenceInstanced.Shader = shader;
    }
}
