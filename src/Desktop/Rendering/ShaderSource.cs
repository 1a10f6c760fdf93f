namespace Vornhal.Desktop.Rendering;

/// <summary>GLSL 330 sources of the backend's shaders. Attribute and matrix names are raylib's defaults, so raylib binds them.</summary>
static class ShaderSource
{
    public const int MaxPointLights = 8;

    // Lighting is done per pixel: on the software rasterizer vertex work runs on one thread while
    // pixels are shared by all cores.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 eyePos;
        uniform vec4 fog;
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec3 pointColor[8];
        uniform vec4 surface;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 rgb = base.rgb;
            if (surface.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (surface.y > 0.5 && dot(n, eyePos - fragWorld) < 0.0) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragWorld;
                    float dist = length(d);
                    float k = clamp(1.0 - dist * pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i] * (k * k) * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                rgb *= light;
            }
            rgb += emission;
            if (fog.a > 0.0) rgb = mix(fog.rgb, rgb, exp(-fog.a * distance(fragWorld, eyePos)));
            finalColor = vec4(rgb, base.a);
        }
        """;

    // The sky is a screen-filling quad given in clip space and pushed to the far end of the depth
    // range, drawn after the opaque surfaces: the depth test then shades only the pixels nothing
    // covers, instead of every pixel of the window.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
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
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x + camUp * ndc.y);
            float y = dir.y;
            // A lit ground is the far sea: the sky is drawn down to the horizon, the water below it.
            bool sea = groundFog >= 0.0;
            if (sea) y = max(y, 0.0);
            vec3 col = y >= 0.0 ? mix(horizon, zenith, sqrt(y)) : mix(horizon, ground, pow(-y, 0.35));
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
                float a = acos(clamp(dot(dir, sunDir), -1.0, 1.0));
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
