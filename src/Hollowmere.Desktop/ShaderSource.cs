namespace Hollowmere.Desktop;

/// <summary>
/// The GLSL 330 programs. One source, compiled with a different define per variant: LIT (sun, sky
/// ambient and fog per pixel), MASKED (lit, with the two looks cut along the global radius, a
/// wobbling glowing band), UNLIT (vertex colour only), and the low quality level's LIT_LOW and
/// MASKED_LOW, which light each vertex instead of each pixel (the same result on faceted faces),
/// leave out fog and keep the border still; LIT_LOW works out the whole colour per vertex, so its
/// pixels only copy one interpolated value, the least a software renderer can be asked per pixel,
/// and MASKED_LOW both looks and the distance to the border per vertex, so its pixels only blend
/// the two, cut and add the glowing band.
///
/// Everything that differs between objects arrives per instance, so one draw shows every copy
/// of a mesh: the placement's rows, the normal matrix's rows, the look (colour, and for masked
/// surfaces the inner colour), the emission and how much the look repaints. Matrices are in the
/// engine's row-vector layout, so a point is the sum of its coordinates times the rows.
/// </summary>
internal static class ShaderSource
{
    /// <summary>Attribute locations of the per-instance data; Raylib's own vertex attributes use 0–3.</summary>
    public const int LOC_MODEL = 4, LOC_NORMAL = 8, LOC_LOOK = 11, LOC_INNER = 12, LOC_EXTRA = 13;

    private const string VERTEX_BODY = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in vec4 iModel0;
        layout(location = 5) in vec4 iModel1;
        layout(location = 6) in vec4 iModel2;
        layout(location = 7) in vec4 iModel3;
        layout(location = 8) in vec3 iNormal0;
        layout(location = 9) in vec3 iNormal1;
        layout(location = 10) in vec3 iNormal2;
        layout(location = 11) in vec4 iLook;
        layout(location = 12) in vec4 iInner;
        layout(location = 13) in vec4 iExtra;
        uniform mat4 uViewProj;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform float uRadius;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec3 vLight;
        flat out vec4 vInner;
        flat out vec4 vExtra;
        flat out vec4 vOuter;
        out vec3 vInnerLit;
        out vec3 vOuterLit;
        out float vEdge;

        // The look's colour from the vertex colour: a tint, or (recolour 1) the look's colour in
        // the vertex colour's brightness, as grass turning violet.
        vec3 Recolor(vec3 vertex, vec3 look, float recolor)
        {
            float lum = dot(vertex, vec3(0.299, 0.587, 0.114));
            return mix(vertex * look, look * (0.55 + 0.9 * lum), recolor);
        }

        void main()
        {
            vec4 world = vertexPosition.x * iModel0 + vertexPosition.y * iModel1 + vertexPosition.z * iModel2 + iModel3;
            vWorldPos = world.xyz;
            vec3 n = normalize(vertexNormal.x * iNormal0 + vertexNormal.y * iNormal1 + vertexNormal.z * iNormal2);
            vNormal = n;
            vLight = uAmbient * (0.8 + 0.2 * n.y) + uSunColor * max(dot(n, -uSunDir), 0.0);
        #if defined(MASKED_LOW)
            // Both looks lit here and the distance to the border, which is close to straight
            // across one triangle; the pixels only blend and cut.
            vColor = vertexColor;
            vec3 outerRgb = vertexColor.rgb * iLook.rgb;
            vec3 innerRgb = iInner.a < 0.01 ? outerRgb : Recolor(vertexColor.rgb, iInner.rgb, iExtra.w);
            if (iLook.a < 0.01) outerRgb = innerRgb;
            vInnerLit = innerRgb * vLight + iExtra.rgb;
            vOuterLit = outerRgb * vLight + iExtra.rgb;
            vEdge = length(world.xz) - uRadius;
        #elif defined(MASKED)
            // The fragment shader chooses the look; it needs the raw vertex colour.
            vColor = vertexColor;
        #elif defined(LIT_LOW)
            // The whole colour here, lit and glowing: the pixels only take it as it comes.
            vColor = vec4(Recolor(vertexColor.rgb, iLook.rgb, iExtra.w) * vLight + iExtra.rgb, vertexColor.a * iLook.a);
        #else
            vColor = vec4(Recolor(vertexColor.rgb, iLook.rgb, iExtra.w), vertexColor.a * iLook.a);
        #endif
            vInner = iInner;
            vExtra = iExtra;
            vOuter = iLook;
            gl_Position = world * uViewProj;
        }
        """;

    private const string FRAGMENT_BODY = """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec3 vLight;
        flat in vec4 vInner;
        flat in vec4 vExtra;
        flat in vec4 vOuter;
        in vec3 vInnerLit;
        in vec3 vOuterLit;
        in float vEdge;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        uniform vec3 uCameraPos;
        uniform float uRadius;
        uniform float uSoftness;
        uniform vec3 uBorderColor;
        uniform float uBorderWidth;
        uniform float uTime;
        out vec4 finalColor;
        """;

    // The look per instance: iLook is the (outer) colour, vInner the inner colour of masked
    // surfaces, vExtra the emission and the inner look's recolour amount.
    private const string MAIN = """
        #if defined(LIT_LOW)
        void main()
        {
            finalColor = vColor;
        }
        #elif defined(MASKED_LOW)
        void main()
        {
            float t = clamp(vEdge / max(uSoftness, 0.001) * 0.5 + 0.5, 0.0, 1.0);
            // A look with no alpha is cut away on its side.
            if (t < 0.5 && vInner.a < 0.01) discard;
            if (t >= 0.5 && vOuter.a < 0.01) discard;
            vec3 rgb = mix(vInnerLit, vOuterLit, t);
            float glow = uRadius > 0.0 ? 1.0 - smoothstep(0.0, uBorderWidth, abs(vEdge)) : 0.0;
            finalColor = vec4(mix(rgb, uBorderColor * 1.15, glow * 0.75), vColor.a);
        }
        #else
        void main()
        {
            vec4 base = vColor;
            float glow = 0.0;
        #if defined(MASKED)
            float d = length(vWorldPos.xz);
            float wobble = (sin(vWorldPos.x * 1.7 + uTime * 0.8) + sin(vWorldPos.z * 2.3 - uTime * 0.6)) * 0.25 * uSoftness;
            float edge = d + wobble - uRadius;
            float t = clamp(edge / max(uSoftness, 0.001) * 0.5 + 0.5, 0.0, 1.0);
            vec4 outerLook = vOuter;
            // A look with no alpha is cut away on its side.
            if (t < 0.5 && vInner.a < 0.01) discard;
            if (t >= 0.5 && outerLook.a < 0.01) discard;
            float lum = dot(vColor.rgb, vec3(0.299, 0.587, 0.114));
            vec3 inner = mix(vColor.rgb * vInner.rgb, vInner.rgb * (0.55 + 0.9 * lum), vExtra.w);
            vec3 outer = vColor.rgb * outerLook.rgb;
            if (vInner.a < 0.01) inner = outer;
            if (outerLook.a < 0.01) outer = inner;
            base = vec4(mix(inner, outer, t), vColor.a);
            if (uRadius > 0.0) glow = 1.0 - smoothstep(0.0, uBorderWidth, abs(edge));
        #endif
        #ifdef UNLIT
            finalColor = vec4(mix(base.rgb + vExtra.rgb, uBorderColor, glow * 0.7), base.a);
        #else
            vec3 n = normalize(vNormal);
            vec3 light = uAmbient * (0.8 + 0.2 * n.y) + uSunColor * max(dot(n, -uSunDir), 0.0);
            vec3 rgb = base.rgb * light + vExtra.rgb;
            // The border band glows in its own colour over whatever is lit there.
            rgb = mix(rgb, uBorderColor * 1.15, glow * 0.75);
        #if defined(LIT) || defined(MASKED)
            float fog = clamp((length(vWorldPos - uCameraPos) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, uFogColor, fog * fog);
        #endif
            finalColor = vec4(rgb, base.a);
        #endif
        }
        #endif
        """;

    public static string Vertex(string variantDefine) => "#version 330\n#define " + variantDefine + "\n" + VERTEX_BODY;

    public static string Fragment(string variantDefine) => "#version 330\n#define " + variantDefine + "\n" + FRAGMENT_BODY + "\n" + MAIN;

    /// <summary>
    /// The reference pass's program for instanced draws: Raylib's default shader (vertex colour
    /// times the material colour) with the per-instance placement Raylib's instanced draw fills.
    /// </summary>
    public const string REFERENCE_INSTANCED_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string REFERENCE_INSTANCED_FRAGMENT = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
