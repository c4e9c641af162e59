namespace Barricade.Engine.Raylib;

/// <summary>The GLSL 330 sources of the lit scene shader and the screen post-process.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The lit vertex shader. Every draw is instanced: one matrix per copy, so a crowd of one mesh
    /// is one draw call. <paramref name="merged"/> is the crowd's merged copies, which arrive in
    /// world space already (MeshMerger did the instance transform).
    /// </summary>
    public static string LitVertex(bool merged) => "#version 330\n" + (merged ? "#define MERGED 1\n" : "") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifndef MERGED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform float tiling;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef MERGED
            vec4 world = vec4(vertexPosition, 1.0);
            fragNormal = vertexNormal;
        #else
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #endif
            fragPos = world.xyz;
            fragUv = vertexTexCoord * tiling;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit pixel shader for a fixed number of point lights (0 to <see cref="MaxPointLights"/>),
    /// with or without the specular shine. The count is compiled in rather than a uniform: a
    /// software GL works every light of the loop out for every pixel, in reach or not, so each
    /// draw takes the program for just the lights that reach it.
    /// </summary>
    public static string LitFragment(int lights, bool specular)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lights);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lights, MaxPointLights);
        return $"#version 330\n#define LIGHT_COUNT {lights}\n#define SPECULAR {(specular ? 1 : 0)}\n" + LitFragmentBody;
    }

    // What the lit vertex shaders hand a pixel shader, and the material's texture and colours.
    private const string LitFragmentInputs = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec4 emission;

        """;

    /// <summary>
    /// The pixel shader of unlit materials (sky, glows, effects): what the lit shader gives them,
    /// without the light it would work out for every pixel and then not use.
    /// </summary>
    public const string UnlitFragment = "#version 330\n" + LitFragmentInputs + """
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint * fragColor;
            finalColor = vec4(base.rgb + emission.rgb, base.a);
        }
        """;

    private const string LitFragmentBody = LitFragmentInputs + """
        uniform int unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float specular;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint * fragColor;
            if (unlit == 1)
            {
                finalColor = vec4(base.rgb + emission.rgb, base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            vec3 shine = vec3(0.0);
        #if SPECULAR
            vec3 v = normalize(viewPos - fragPos);
        #endif
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 l = lightPos[i].xyz - fragPos;
                float dist2 = dot(l, l);
                float range = lightPos[i].w;
                // beyond its range a light adds nothing
                if (dist2 < range * range)
                {
                    float dist = sqrt(dist2);
                    l /= max(dist, 0.0001);
                    float att = clamp(1.0 - dist / range, 0.0, 1.0);
                    att *= att;
                    float diff = max(dot(n, l), 0.0);
                    light += lightColor[i].rgb * diff * att;
        #if SPECULAR
                    // the shine's power of 24 by squaring: x^16 * x^8
                    float s1 = max(dot(n, normalize(l + v)), 0.0);
                    float s2 = s1 * s1;
                    float s4 = s2 * s2;
                    float s8 = s4 * s4;
                    shine += lightColor[i].rgb * (s8 * s8 * s8) * att * specular * diff;
        #endif
                }
            }
            vec3 color = base.rgb * light + shine + emission.rgb;
            float d = length(viewPos - fragPos) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            color = mix(color, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, base.a);
        }
        """;

    // A far crowd member's picture: its colour without light (texture, tint, vertex colour and
    // glow), opaque; the light is put on when the picture is drawn.
    public const string ImpostorCaptureFragment = "#version 330\n" + LitFragmentInputs + """
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint * fragColor;
            finalColor = vec4(base.rgb + emission.rgb, 1.0);
        }
        """;

    // Pictures standing in for far crowd members: world-space quads through raylib's batch, the
    // light of the spot a member stands in as the vertex colour (halved, so it may reach 2) and
    // its fog as the alpha.
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragLight;
        void main()
        {
            fragUv = vertexTexCoord;
            fragLight = vec4(vertexColor.rgb * 2.0, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ImpostorFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            if (texel.a < 0.5)
                discard;
            finalColor = vec4(mix(texel.rgb * fragLight.rgb, fogColor, fragLight.a), 1.0);
        }
        """;

    /// <summary>A part of a picture's mask: its tint slot's colour (the "tint" uniform), opaque.</summary>
    public const string ImpostorMaskFragment = "#version 330\n" + LitFragmentInputs + """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(tint.rgb, 1.0);
        }
        """;

    // Pictures with tint slots: as above, and the member's three places in the tint table as the
    // direction of its normal, (1, first + 256 x second, third), taken flat so nothing blends them.
    public const string ImpostorTintedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragLight;
        flat out ivec3 fragPlaces;
        void main()
        {
            fragUv = vertexTexCoord;
            fragLight = vec4(vertexColor.rgb * 2.0, vertexColor.a);
            float a = floor(vertexNormal.y / vertexNormal.x + 0.5);
            float third = floor(vertexNormal.z / vertexNormal.x + 0.5);
            fragPlaces = ivec3(int(mod(a, 256.0)), 32 + int(floor(a / 256.0)), 64 + int(third));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The mask sits half the texture's width to the right of the colour; the table holds 32 tints a slot.
    public const string ImpostorTintedFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragLight;
        flat in ivec3 fragPlaces;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec4 tints[96];
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            if (texel.a < 0.5)
                discard;
            vec3 mask = texture(texture0, fragUv + vec2(0.5, 0.0)).rgb;
            vec3 tint = vec3(1.0) + mask.r * (tints[fragPlaces.x].rgb - 1.0) + mask.g * (tints[fragPlaces.y].rgb - 1.0) + mask.b * (tints[fragPlaces.z].rgb - 1.0);
            finalColor = vec4(mix(texel.rgb * tint * fragLight.rgb, fogColor, fragLight.a), 1.0);
        }
        """;

    // The scene image onto the screen. Each way is its own program: a software GL runs every
    // branch of a shader for every pixel, so one shader with all three would pay for all three.
    private const string PostHeader = "#version 330\n" + PostInputs;

    private const string PostInputs = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        """;

    /// <summary>The scene image as it is.</summary>
    public const string PostPlainFragment = PostHeader + """
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// The scene image with smoothed edges (FXAA). <paramref name="wide"/> adds the second, wider
    /// pair of reads along an edge, taken where it stays within the pixel's neighbourhood: on a
    /// software GL those two reads cost about an eighth of the frame's processor time and change
    /// well under one pixel in a hundred.
    /// </summary>
    public static string PostSmoothFragment(bool wide) => "#version 330\n" + (wide ? "" : "#define NARROW 1\n") + PostSmoothBody;

    private const string PostSmoothBody = PostInputs + """
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 luma = vec3(0.299, 0.587, 0.114);
            // the image is the screen's size, so the four corners and the middle are whole texels:
            // unfiltered reads, much cheaper than filtered ones on a software GL
            // (clamped at the border as a filtered read is: an unfiltered read outside is undefined)
            ivec2 last = ivec2(1.0 / texel + 0.5) - 1;
            ivec2 p = ivec2(uv / texel);
            ivec2 lo = max(p - 1, ivec2(0));
            ivec2 hi = min(p + 1, last);
            vec3 nw = texelFetch(texture0, lo, 0).rgb;
            vec3 ne = texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb;
            vec3 sw = texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb;
            vec3 se = texelFetch(texture0, hi, 0).rgb;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = dot(nw, luma), lne = dot(ne, luma), lsw = dot(sw, luma), lse = dot(se, luma), lm = dot(m, luma);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
        #ifdef NARROW
            finalColor = vec4(a, 1.0);
        #else
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, luma);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        #endif
        }
        """;

    /// <summary>The tilt-shift blur of the sniper zoom: sharp across the middle, blurred above and below.</summary>
    public const string PostBlurFragment = PostHeader + """
        void main()
        {
            vec2 uv = fragTexCoord;
            float amount = smoothstep(0.12, 0.45, abs(uv.y - 0.5)) * 7.0;
            if (amount < 0.01)
            {
                finalColor = vec4(texture(texture0, uv).rgb, 1.0);
                return;
            }
            vec3 sum = vec3(0.0);
            float total = 0.0;
            for (int x = -3; x <= 3; x++)
            {
                for (int y = -3; y <= 3; y++)
                {
                    float w = 1.0 - length(vec2(x, y)) / 4.5;
                    if (w <= 0.0) continue;
                    sum += texture(texture0, uv + vec2(x, y) * texel * amount).rgb * w;
                    total += w;
                }
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;
}
