namespace Vornhal.Desktop.Rendering;

/// <summary>GLSL 330 sources of the backend's shaders. Attribute and matrix names are raylib's defaults, so raylib binds them.</summary>
static class ShaderSource
{
    public const int MaxPointLights = 8;

    // Lighting is done per pixel: on the software rasterizer vertex work runs on one thread while
    // pixels are shared by all cores. Each draw uses the smallest variant that gives its picture
    // (see LitShader): LIT (sun, ambient), POINTS (the point light loop), TWO_SIDED (normals turned to
    // the eye), TEXTURED (a texture that is not plain white). Fog is per vertex: the pixels only blend.
    // PER_VERTEX lights at the vertices instead, for the wide, finely meshed ground: it covers half the
    // window, and a few thousand vertices cost far less than its pixels.
    // The light a surface with normal n gets at a world position: ambient, the sun, and with POINTS the
    // point lights (a squared fall-off to nothing at their range). The same in both stages, so lighting at
    // the vertices (PER_VERTEX) and at the pixels give one picture on a finely meshed surface.
    const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        #ifdef POINTS
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec3 pointColor[8];
        #endif
        vec3 lightAt(vec3 n, vec3 world)
        {
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - world;
                float dist = length(d);
                float k = clamp(1.0 - dist * pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (k * k) * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
        #endif
            return light;
        }
        """;

    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eyePos;
        uniform vec4 fog;
        #ifdef PER_VERTEX
        {{Lighting}}
        out vec3 fragLight;
        #else
        #if defined(POINTS) || defined(TWO_SIDED)
        out vec3 fragWorld;
        #endif
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
        #ifdef PER_VERTEX
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #ifdef TWO_SIDED
            if (dot(n, eyePos - world) < 0.0) n = -n;
        #endif
            fragLight = lightAt(n, world);
        #else
        #if defined(POINTS) || defined(TWO_SIDED)
            fragWorld = world;
        #endif
        #ifdef LIT
            fragNormal = mat3(matNormal) * vertexNormal;
        #endif
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            fragFog = fog.a > 0.0 ? exp(-fog.a * distance(world, eyePos)) : 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        #ifdef PER_VERTEX
        in vec3 fragLight;
        #else
        #if defined(POINTS) || defined(TWO_SIDED)
        in vec3 fragWorld;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 eyePos;
        uniform vec4 fog;
        #if defined(LIT) && !defined(PER_VERTEX)
        {{Lighting}}
        #endif
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #else
            vec4 base = fragColor * colDiffuse;
        #endif
            vec3 rgb = base.rgb;
        #if defined(PER_VERTEX)
            rgb *= fragLight;
        #elif defined(LIT)
            vec3 n = normalize(fragNormal);
        #ifdef TWO_SIDED
            if (dot(n, eyePos - fragWorld) < 0.0) n = -n;
        #endif
        #if defined(POINTS) || defined(TWO_SIDED)
            rgb *= lightAt(n, fragWorld);
        #else
            rgb *= lightAt(n, vec3(0.0));
        #endif
        #endif
            rgb += emission;
            finalColor = vec4(mix(fog.rgb, rgb, fragFog), base.a);
        }
        """;

    /// <summary>A source with the given switches defined after its version line.</summary>
    public static string WithDefines(string source, params string[] defines)
    {
        int end = source.IndexOf('\n') + 1;
        var head = string.Concat(defines.Select(d => "#define " + d + "\n"));
        return source[..end] + head + source[end..];
    }

    // The sky is a screen-filling quad given in clip space and pushed to the far end of the depth
    // range, drawn after the opaque surfaces: the depth test then shades only the pixels nothing
    // covers, instead of every pixel of the window. The view direction is linear across the quad, so
    // it is found per corner and only normalised per pixel.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        out vec3 fragDir;
        void main()
        {
            fragDir = camForward + camRight * vertexPosition.x + camUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec4 viewport;
        uniform vec3 camUp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec4 sunColor;
        uniform float sunSize;
        uniform float stars;
        uniform vec4 fog;
        uniform vec3 groundLight;
        uniform float groundFog;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.11, 0.17, 0.13));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        void main()
        {
            vec3 dir = normalize(fragDir);
            float y = dir.y;
            // A lit ground is the far sea: the sky is drawn down to the horizon, the water below it.
            bool sea = groundFog >= 0.0;
            if (sea) y = max(y, 0.0);
            vec3 col;
            if (y >= 0.0) col = mix(horizon, zenith, sqrt(y));
            else
            {
                // (-y) to the power 3/8 from square roots, the ground's gradient below the horizon.
                float q = sqrt(sqrt(-y));
                col = mix(horizon, ground, q * sqrt(q));
            }
            if (stars > 0.0 && y > 0.0)
            {
                const float cells = 240.0;
                vec3 cell = floor(dir * cells);
                if (hash(cell) > 0.996)
                {
                    vec3 at = normalize(cell + vec3(hash(cell + 7.1), hash(cell + 3.7), hash(cell + 1.3)));
                    float d = length(dir - at) * cells;
                    col += vec3(smoothstep(0.45, 0.0, d) * stars * smoothstep(0.0, 0.2, y));
                }
            }
            if (sunColor.a > 0.0)
            {
                // The chord to the sun stands for the angle: equal to it across the disc, a few per cent
                // short of it far out, where the glow has faded.
                float a = length(dir - sunDir);
                float disc = 1.0 - smoothstep(sunSize * 0.85, sunSize, a);
                float glow = exp(-a / max(sunSize * 5.0, 0.0001)) * 0.4;
                col += sunColor.rgb * sunColor.a * (disc + glow);
            }
            if (fog.a > 0.0) col = mix(col, fog.rgb, fog.a * (1.0 - smoothstep(0.0, 0.3, y)));
            if (sea)
            {
                // One level colour up to the horizon, lit and fogged as the lit shader does the water at the
                // far plane, blended into the sky over a pixel.
                float pixel = 2.0 * length(camUp) / viewport.w;
                vec3 water = mix(ground * groundLight, fog.rgb, groundFog);
                col = mix(water, col, smoothstep(-pixel, pixel, dir.y));
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
