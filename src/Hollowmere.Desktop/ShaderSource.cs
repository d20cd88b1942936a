namespace Hollowmere.Desktop;

/// <summary>
/// The GLSL 330 programs. One source, compiled three times with a different define: LIT (sun,
/// sky ambient, fog), MASKED (lit, with the two looks cut along the global radius and a glowing
/// band) and UNLIT (vertex colour only). Matrices arrive in the engine's row-vector layout, so
/// positions multiply from the left (<c>v * M</c>).
/// </summary>
internal static class ShaderSource
{
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vWorldPos = world.xyz;
            vNormal = (vec4(vertexNormal, 0.0) * uNormalMatrix).xyz;
            vColor = vertexColor;
            gl_Position = world * uViewProj;
        }
        """;

    private const string FRAGMENT_BODY = """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 uColor;
        uniform vec4 uInnerColor;
        uniform float uInnerRecolor;
        uniform vec3 uEmission;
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
        uniform int uLowQuality;
        uniform float uTime;
        out vec4 finalColor;

        void main()
        {
            vec4 base = vColor * uColor;
            vec3 emission = uEmission;
            float glow = 0.0;
        #ifdef MASKED
            // Which side of the border: 0 inside the radius, 1 outside, blended over the softness.
            float d = length(vWorldPos.xz);
            float wobble = uLowQuality == 1 ? 0.0
                : (sin(vWorldPos.x * 1.7 + uTime * 0.8) + sin(vWorldPos.z * 2.3 - uTime * 0.6)) * 0.25 * uSoftness;
            float edge = d + wobble - uRadius;
            float t = clamp(edge / max(uSoftness, 0.001) * 0.5 + 0.5, 0.0, 1.0);
            // A look with no alpha is cut away on its side.
            if (t < 0.5 && uInnerColor.a < 0.01) discard;
            if (t >= 0.5 && uColor.a < 0.01) discard;
            float lum = dot(vColor.rgb, vec3(0.299, 0.587, 0.114));
            vec3 inner = mix(vColor.rgb * uInnerColor.rgb, uInnerColor.rgb * (0.55 + 0.9 * lum), uInnerRecolor);
            vec3 outer = base.rgb;
            if (uInnerColor.a < 0.01) inner = outer;
            if (uColor.a < 0.01) outer = inner;
            base = vec4(mix(inner, outer, t), vColor.a);
            if (uRadius > 0.0) glow = 1.0 - smoothstep(0.0, uBorderWidth, abs(edge));
        #endif
        #ifdef UNLIT
            finalColor = vec4(mix(base.rgb + emission, uBorderColor, glow * 0.7), base.a);
        #else
            vec3 n = normalize(vNormal);
            float sun = max(dot(n, -uSunDir), 0.0);
            // Ambient a little brighter on faces turned to the sky.
            vec3 light = uAmbient * (0.8 + 0.2 * n.y) + uSunColor * sun;
            vec3 rgb = base.rgb * light + emission;
            // The border band glows in its own colour over whatever is lit there.
            rgb = mix(rgb, uBorderColor * 1.15, glow * 0.75);
            if (uLowQuality == 0)
            {
                float fog = clamp((length(vWorldPos - uCameraPos) - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, uFogColor, fog * fog);
            }
            finalColor = vec4(rgb, base.a);
        #endif
        }
        """;

    public static string Fragment(string variantDefine) => "#version 330\n#define " + variantDefine + "\n" + FRAGMENT_BODY;
}
