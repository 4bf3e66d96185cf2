namespace Countersteer.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's passes.</summary>
static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragShadow = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit pass; <paramref name="hardwareCompare"/> when the shadow map compares depth in its sampler.</summary>
    public static string LitFragment(bool hardwareCompare) => "#version 330\n#define HARDWARE_COMPARE " + (hardwareCompare ? "1" : "0") + "\n" + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform vec3 emission;
        uniform int unlit;
        uniform float gloss;
        #if HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform int shadowOn;
        uniform int shadowTaps;
        uniform float shadowTexel;
        out vec4 finalColor;

        float Lit(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, ndl);
            float sum;
        #if HARDWARE_COMPARE
            // Each tap compares and blends the four nearest texels in the sampler: one tap is a 2x2 filter,
            // four taps half a texel apart are a soft 3x3.
            if (shadowTaps == 1) sum = texture(shadowMap, vec3(p.xy, p.z - bias));
            else
            {
                vec2 o = vec2(0.5 * shadowTexel);
                sum = 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-o.x, -o.y), p.z - bias))
                            + texture(shadowMap, vec3(p.xy + vec2(o.x, -o.y), p.z - bias))
                            + texture(shadowMap, vec3(p.xy + vec2(-o.x, o.y), p.z - bias))
                            + texture(shadowMap, vec3(p.xy + vec2(o.x, o.y), p.z - bias)));
            }
        #else
            sum = 0.0;
            for (int x = 0; x <= 1; x++)
                for (int y = 0; y <= 1; y++)
                    sum += p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r ? 0.0 : 0.25;
        #endif
            // Shadows fade out toward the edge of the map instead of ending in a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0);
            return mix(1.0, sum, fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 toSun = -sunDirection;
                float ndl = max(dot(n, toSun), 0.0);
                float light = ndl > 0.0 && shadowOn == 1 ? Lit(ndl) : 1.0;
                vec3 toEye = normalize(cameraPosition - fragPosition);
                // The 48th power by squaring: a software GPU pays dearly for pow on every pixel.
                float h1 = max(dot(n, normalize(toSun + toEye)), 0.0);
                float h2 = h1 * h1, h4 = h2 * h2, h8 = h4 * h4, h16 = h8 * h8;
                float highlight = h16 * h16 * h16 * gloss * step(0.0001, ndl);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + sunColor * ndl * light) + sunColor * highlight * light;
            }
            color += emission;
            if (fogOn == 1)
            {
                float d = distance(cameraPosition, fragPosition);
                color = mix(color, fogColor, clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The interpolated vertex colour and nothing else (the sky).</summary>
    public const string VertexColourFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The camera's effects and the edge filter in one pass. The filter finds edges by the brightness of the four
    /// diagonal neighbours, and blends along the edge (never across it) with up to four more taps; flat areas
    /// cost the five taps only. Then the filmic curve in linear light, then the edge-weighted overlay.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform int edgeFilter;
        uniform int toneMapping;
        uniform float exposure;
        uniform int overlay;
        uniform vec4 overlayColor;
        out vec4 finalColor;
        vec3 Aces(vec3 x) { return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0); }
        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 Smoothed(vec2 uv)
        {
            // The pixel and its diagonal neighbours are whole texels: fetched, not filtered, as most pixels stop here.
            ivec2 at = ivec2(uv * vec2(textureSize(texture0, 0)));
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lm = Luma(m);
            float nw = Luma(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb);
            float ne = Luma(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float sw = Luma(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            float se = Luma(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.125)) return m;
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 inner = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 outer = 0.5 * inner + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lOuter = Luma(outer);
            return lOuter < lo || lOuter > hi ? inner : outer;
        }
        void main()
        {
            vec3 c = edgeFilter == 1 ? Smoothed(fragTexCoord) : texture(texture0, fragTexCoord).rgb;
            // Into linear light and back with a square and a square root (gamma 2): close to 2.2 to the eye, and
            // without the two powers per channel that would double this pass on a software GPU.
            if (toneMapping == 1) c = sqrt(Aces(c * c * exposure));
            if (overlay == 1)
            {
                float edge = smoothstep(0.25, 0.85, length(fragTexCoord - 0.5) * 1.3);
                c = mix(c, overlayColor.rgb, overlayColor.a * edge);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
