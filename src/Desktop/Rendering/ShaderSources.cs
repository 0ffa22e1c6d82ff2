namespace Domeworks.Desktop.Rendering;

/// <summary>GLSL 330 programs. World positions and directions arrive already mirrored into GL space.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Shared by every scene shader. The world's bend happens here, after the model transform: a vertex
    /// sinks by the square of its horizontal distance from the camera, so the ground falls away into a
    /// horizon the way a small planet would.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec3 cameraPosition;
        uniform float curvature;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec2 d = world.xz - cameraPosition.xz;
            world.y -= dot(d, d) * curvature;
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    private const string LightingFunctions = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        vec3 shade(vec3 base, vec3 n)
        {
            // Wrapped a little, so faces turned from the sun keep their shape instead of going flat grey.
            float sun = clamp(dot(n, -lightDirection) * 0.8 + 0.2, 0.0, 1.0);
            // Sky-facing faces catch a little more of the ambient than ground-facing ones.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            return base * (ambient + lightColor * sun);
        }
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingFunctions + """

        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            finalColor = vec4(shade(base, normalize(fragNormal)), colDiffuse.a * fragColor.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    /// <summary>The planet's ground: lit, with a speckle and soft patches so movement over it reads, and a bright rim band.</summary>
    public const string GroundFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingFunctions + """

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec2 p = fragLocal.xz;
            vec2 w = fragWorld.xz;
            // Soft patches at two scales plus sparse small pits: enough texture for motion to read.
            float tone = 0.93 + 0.09 * noise(w * 0.35) + 0.05 * noise(w * 1.3);
            vec2 pitCell = floor(w / 0.8);
            vec2 pitCenter = (pitCell + 0.25 + 0.5 * vec2(hash(pitCell + 3.1), hash(pitCell + 8.7))) * 0.8;
            float pit = step(0.86, hash(pitCell + 17.0)) * (1.0 - smoothstep(0.05, 0.13, distance(w, pitCenter)));
            tone -= pit * 0.07;
            float r = length(p);
            float band = smoothstep(0.86, 0.95, r) * (1.0 - smoothstep(0.985, 1.0, r));
            float edge = smoothstep(0.972, 0.99, r);
            vec3 color = shade(base * tone, normalize(fragNormal));
            color += base * band * 0.28;
            color = mix(color, color * 1.3 + vec3(0.04, 0.035, 0.03), edge);
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Glass: mostly clear, brighter towards grazing angles. Hooks for the game's effects: a ring running out
    /// from <c>ripplePosition</c>, a glow where the effector touches, an overall growth pulse.
    /// </summary>
    public const string DomeFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingFunctions + """

        uniform vec3 cameraPosition;
        uniform float curvature;
        uniform float rippleTime;
        uniform float rippleStrength;
        uniform vec3 ripplePosition;
        uniform vec3 effectorPosition;
        uniform float effectorStrength;
        uniform float growthPulse;
        vec3 bent(vec3 p)
        {
            vec2 d = p.xz - cameraPosition.xz;
            return vec3(p.x, p.y - dot(d, d) * curvature, p.z);
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(cameraPosition - fragWorld);
            float facing = abs(dot(n, v));
            float fresnel = pow(1.0 - facing, 3.0);
            vec3 base = colDiffuse.rgb;
            vec3 rim = mix(base, vec3(1.0), 0.6);

            // Faint panel seams along latitude and longitude, so the glass reads as a structure.
            float azimuth = atan(fragLocal.z, fragLocal.x) / 6.2831853 * 24.0;
            float elevation = asin(clamp(fragLocal.y / 0.5, -1.0, 1.0)) / 1.5707963 * 6.0;
            vec2 seam = abs(fract(vec2(azimuth, elevation)) - 0.5);
            float seams = smoothstep(0.45, 0.5, max(seam.x, seam.y));

            float d = distance(fragWorld, bent(ripplePosition));
            float front = rippleTime * 6.0;
            float ring = rippleStrength * exp(-pow((d - front) * 1.4, 2.0)) * exp(-rippleTime * 1.2);
            float effector = effectorStrength * exp(-pow(distance(fragWorld, bent(effectorPosition)) / 1.6, 2.0));
            float pulse = clamp(growthPulse, 0.0, 1.0);

            // The far wall, seen through the near one, stays faint.
            float wall = gl_FrontFacing ? 1.0 : 0.45;
            float sun = gl_FrontFacing ? pow(max(dot(reflect(lightDirection, n), v), 0.0), 32.0) : 0.0;
            float glow = ring + effector * 0.6 + pulse * 0.35;
            vec3 color = base * (0.35 + 0.5 * ambientColor) + rim * (fresnel * 1.2 + seams * 0.2 + glow) + lightColor * sun * 0.5;
            float alpha = (colDiffuse.a * 0.8 + fresnel * 0.55 + seams * 0.06 + glow * 0.5) * wall + sun * 0.35;
            finalColor = vec4(color, clamp(alpha, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Sky meshes (a big sphere around the world, a plane under it): their colour brightening towards the
    /// horizon, with stars fixed to directions so they turn with the camera. <c>skyOffset</c> slides the
    /// stars (the near backdrop drifts against the player's movement).
    /// </summary>
    public const string SkyMeshFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPosition;
        uniform vec2 skyOffset;
        uniform float time;
        out vec4 finalColor;
        float hash3(vec3 p)
        {
            return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453);
        }
        void main()
        {
            vec3 dir = normalize(fragWorld - cameraPosition);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 color = mix(base * 1.8 + vec3(0.01, 0.015, 0.04), base, smoothstep(0.0, 0.6, abs(dir.y)));
            vec3 p = dir * 240.0 + vec3(skyOffset.x, 0.0, skyOffset.y) * 40.0;
            vec3 cell = floor(p);
            float h = hash3(cell);
            if (h > 0.93)
            {
                vec3 center = cell + 0.5 + (vec3(hash3(cell + 1.7), hash3(cell + 4.3), hash3(cell + 9.1)) - 0.5) * 0.5;
                float strength = (h - 0.93) / 0.07;
                float size = 0.12 + 0.22 * strength;
                float twinkle = 0.8 + 0.2 * sin(time * (1.0 + 3.0 * h) + h * 91.0);
                float star = (1.0 - smoothstep(0.0, size, length(p - center))) * (0.3 + 0.7 * strength) * twinkle;
                color += mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.9, 0.78), hash3(cell + 5.1)) * star;
            }

            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>A screen-filling vertex pass for raylib's 2D batch (the backdrop).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Space: a dark gradient, a faint band of haze and a fixed field of stars of varied brightness.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform float time;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            vec3 color = mix(horizonColor, topColor, smoothstep(0.0, 1.0, uv.y));
            float haze = exp(-pow((uv.y - 0.62 - 0.18 * sin(uv.x * 2.4)) * 5.0, 2.0));
            color += vec3(0.03, 0.02, 0.06) * haze;

            vec2 cellSize = vec2(5.0);
            vec2 cell = floor(gl_FragCoord.xy / cellSize);
            float h = hash(cell);
            if (h > 0.982)
            {
                vec2 jitter = vec2(hash(cell + 3.7), hash(cell + 11.3)) - 0.5;
                vec2 center = (cell + 0.5 + jitter * 0.6) * cellSize;
                float dist = length(gl_FragCoord.xy - center);
                float strength = (h - 0.982) / 0.018;
                float size = 0.6 + strength * 1.1;
                float twinkle = 0.8 + 0.2 * sin(time * (1.0 + 3.0 * h) + h * 91.0);
                float star = (1.0 - smoothstep(0.0, size, dist)) * (0.25 + 0.75 * strength) * twinkle;
                vec3 tint = mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.92, 0.8), hash(cell + 5.1));
                color += tint * star;
            }

            finalColor = vec4(color, 1.0);
        }
        """;
}
