/*
 * Holds the GLSL 330 text of a vertex and a fragment stage that belong together: the four outputs
 * of the first must keep the names and types of the inputs of the second. The fragment stage first
 * discards pixels by comparing world-position noise with uCull, uDissolve and uBlink, then lights
 * what is left, or takes the base colour as it is when uUnlit is above 0.5. Emission, boost and
 * edge glow are added after that branch, so they also show on unlit surfaces. The fade glow and
 * the wobble come last, and the wobble scales the whole sum. Alpha comes only from texture, uColor
 * and vertex colour.
 */
namespace Mindpaw.Engine.RaylibBackend;

/// <summary>GLSL of the lit world shader (the floor benchmark compiles the same text).</summary>
internal static class WorldShaderSource
{
    /// <summary>
    /// The position goes out in world space because the fragment stage measures light, view and
    /// marker distances from it and feeds it to the noise, so the cut-away pattern stays put in the
    /// world while an object moves through it. mvp is applied to the untransformed position, so it
    /// must already contain the model matrix. The normal uses w = 0 to keep translation out, and is
    /// normalised again per pixel because interpolation shortens it. UVs pass unscaled; the
    /// fragment stage maps them, so with uUvRect (0.5, 0, 0.5, 1) a u of 0.5 becomes 0.75. The
    /// #version line must stay the first statement.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert from one directional light and up to four point/spot lights, ambient, a soft rim,
    // emission and boost glow, a noise dissolve, a blink that dissolves into a cold glow, a floor marker
    // ring (uPhy: centre x, z, strength, size), the summoned block's bring-in glow (uFade 0 full, 1 none),
    // its grid lines and its flicker as its life runs out (uWobble, over uTime). The view is mirrored (left-handed world), so
    // gl_FrontFacing is false on the faces that face the camera.
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uUvRect;
        uniform vec3 uEmission;
        uniform float uBoost;
        uniform float uDissolve;
        uniform float uCull;
        uniform float uBlink;
        uniform vec4 uPhy;
        uniform float uFade;
        uniform float uGridBoost;
        uniform float uWobble;
        uniform float uTime;
        uniform float uUnlit;
        uniform vec4 uObjectPos;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewPos;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec4 uPointColor[4];
        uniform vec4 uPointDir[4];

        float hash(vec3 p) {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x) {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1,0,0)), f.x), mix(hash(i + vec3(0,1,0)), hash(i + vec3(1,1,0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0,0,1)), hash(i + vec3(1,0,1)), f.x), mix(hash(i + vec3(0,1,1)), hash(i + vec3(1,1,1)), f.x), f.y), f.z);
        }

        void main() {
            vec2 uv = uUvRect.xy + fragUV * uUvRect.zw;
            vec4 base = texture(texture0, uv) * uColor * fragColor;
            vec3 edge = vec3(0.0);
            // wall cut-away: 1 solid, towards 0 a fine screen of holes the view passes through
            if (uCull < 0.999) {
                float c = noise(fragPos * 9.0);
                if (c > uCull) discard;
            }
            if (uDissolve > 0.0) {
                float n = noise(fragPos * 5.0) * 0.75 + noise(fragPos * 13.0) * 0.25;
                if (n < uDissolve * 1.05) discard;
                edge = vec3(1.0, 0.55, 0.2) * (1.0 - smoothstep(0.0, 0.06, n - uDissolve * 1.05)) * 2.0;
            }
            if (uBlink > 0.0) {
                float b = noise(fragPos * 11.0 + vec3(0.0, uTime * 3.0, 0.0));
                if (b < uBlink * 1.05 - 0.05) discard;
                edge += vec3(0.55, 0.85, 1.0) * (uBlink * 1.2 + (1.0 - smoothstep(0.0, 0.08, b - uBlink * 1.05 + 0.05)) * 1.5);
            }
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 col;
            if (uUnlit > 0.5) {
                col = base.rgb;
            } else {
                vec3 light = uAmbient + uLightColor * max(dot(n, -uLightDir), 0.0);
                for (int i = 0; i < 4; i++) {
                    if (i >= uPointCount) break;
                    vec3 L = uPointPos[i].xyz - fragPos;
                    float d = max(length(L), 1e-4);
                    vec3 l = L / d;
                    float att = clamp(1.0 - d / uPointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (uPointColor[i].w > -1.5) att *= smoothstep(uPointColor[i].w, uPointColor[i].w + 0.04, dot(-l, uPointDir[i].xyz));
                    light += uPointColor[i].rgb * att * max(dot(n, l), 0.0);
                }
                vec3 v = normalize(uViewPos - fragPos);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.35;
                col = base.rgb * light + rim * base.rgb * (uAmbient + uLightColor) * 0.5;
            }
            col += uEmission + base.rgb * uBoost + edge;
            if (uObjectPos.w > 0.5) {
                float d = length(fragPos.xz - uObjectPos.xz);
                col += base.rgb * 0.8 * (1.0 - smoothstep(0.2, 1.1, d));
            }
            if (uPhy.z > 0.0) {
                float d = length(fragPos.xz - uPhy.xy);
                float s = max(uPhy.w, 0.01);
                float ring = smoothstep(0.28 * s, 0.42 * s, d) * (1.0 - smoothstep(0.42 * s, 0.5 * s, d));
                col += vec3(0.5, 0.85, 1.0) * (ring * 1.2 + (1.0 - smoothstep(0.0, 0.5 * s, d)) * 0.25) * uPhy.z;
            }
            if (uGridBoost > 0.0) {
                vec3 an = abs(n);
                vec2 face = an.x > 0.5 ? fragPos.yz : an.y > 0.5 ? fragPos.xz : fragPos.xy;
                vec2 g = abs(fract(face * 4.0) - 0.5);
                float line = smoothstep(0.40, 0.47, max(g.x, g.y));
                col += vec3(0.75, 0.6, 1.0) * line * uGridBoost * 0.5;
            }
            col += vec3(0.8, 0.7, 1.0) * (1.0 - clamp(uFade, 0.0, 1.0)) * 0.9;
            col *= 1.0 + uWobble * 0.35 * sin(uTime * 14.0 + fragPos.y * 9.0);
            finalColor = vec4(col, base.a);
        }
        """;
}
