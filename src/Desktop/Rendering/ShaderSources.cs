namespace Domeworks.Desktop.Rendering;

/// <summary>GLSL 330 programs. World positions and directions arrive already mirrored into GL space.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// What every vertex pass over a model begins with: the mesh's attributes, the camera's matrices and
    /// the world's bend (<c>bendWorld</c>).
    /// </summary>
    public const string SceneVertexHead = """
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
        """ + BendFunction;

    /// <summary>
    /// Shared by every scene shader. The world's bend happens here, after the model transform: a vertex
    /// sinks by the square of its horizontal distance from the camera, so the ground falls away into a
    /// horizon the way a small planet would.
    /// </summary>
    public const string SceneVertex = SceneVertexHead + SceneVertexMain + """
        }
        """;

    // Everything of the scene's vertex pass but the closing brace, so a variant can add its last lines.
    private const string SceneVertexMain = SceneVertexOutputs + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            emitScene(world);
        """;

    /// <summary>
    /// The scene pass's outputs and <c>emitScene</c>, which bends a world position and hands it and the
    /// vertex's normal, colour and model position on; a variant that moves its vertices first ends with it.
    /// </summary>
    public const string SceneVertexOutputs = """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragColor;
        void emitScene(vec4 world)
        {
            world = bendWorld(world);
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// The scene pass for many copies of one mesh in one draw: each copy's model matrix arrives as a vertex
    /// attribute. The same bend as <see cref="SceneVertex"/>.
    /// </summary>
    private const string InstancedVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 cameraPosition;
        uniform float curvature;
        """ + BendFunction;

    public const string InstancedVertex = InstancedVertexHead + """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            world = bendWorld(world);
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
            // Scale divides out of box faces; for the few squashed curved items the slight error is not seen.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    // The world's bend, one place for every vertex pass: things sink with the square of their ground distance
    // from the camera, so the planet reads as round.
    private const string BendFunction = """
        vec4 bendWorld(vec4 world)
        {
            vec2 d = world.xz - cameraPosition.xz;
            world.y -= dot(d, d) * curvature;
            return world;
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

    /// <summary>
    /// Lit models, in three programs, because a software rasteriser runs every line of a fragment pass,
    /// branches not taken included. Solid objects (<see cref="LitFragment"/>) skip the see-through look.
    /// A pass that may discard loses the early depth test, so every hidden fragment would be shaded too:
    /// only the program for objects with an open see-through hole (<see cref="LitHoleFragment"/>) carries
    /// the check that drops fragments.
    /// </summary>
    public const string LitFragment = LitFragmentHead + LitFragmentBody + LitFragmentEnd;

    /// <summary>
    /// Solid lit objects are lit per vertex: their light depends on the normal alone, and a flat face has the
    /// same normal at its three corners, so the fragments only pass the colour on (one input to spread over
    /// each triangle instead of two, and no sums per pixel).
    /// </summary>
    private const string LitVertexShading = LightingFunctions + """

        uniform float hitFlash;
        out vec4 fragLit;
        void emitLit(vec3 n)
        {
            // Vertex alpha 250 marks a part's own colour, which the material does not tint.
            float own = 1.0 - step(0.002, abs(vertexColor.a - 250.0 / 255.0));
            vec3 base = mix(colDiffuse.rgb * vertexColor.rgb, vertexColor.rgb, own);
            float alpha = colDiffuse.a * mix(vertexColor.a, 1.0, own);
            // A creature under the laser flashes toward a hot white.
            fragLit = vec4(mix(shade(base, n), vec3(1.0, 0.93, 0.86), clamp(hitFlash, 0.0, 1.0)), alpha);
        }
        """;

    public const string LitVertex = SceneVertexHead + LitVertexShading + """
        void main()
        {
            vec4 world = bendWorld(matModel * vec4(vertexPosition, 1.0));
            gl_Position = matProjection * matView * world;
            emitLit(normalize(mat3(matNormal) * vertexNormal));
        }
        """;

    public const string LitInstancedVertex = InstancedVertexHead + LitVertexShading + """
        void main()
        {
            vec4 world = bendWorld(instanceTransform * vec4(vertexPosition, 1.0));
            gl_Position = matProjection * matView * world;
            emitLit(normalize(mat3(instanceTransform) * vertexNormal));
        }
        """;

    public const string LitVertexFragment = """
        #version 330
        in vec4 fragLit;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragLit;
        }
        """;

    /// <summary>See-through lit objects: the bubbles' clear middle, soft rim and glint.</summary>
    public const string LitClearFragment = LitFragmentHead + LitFragmentBody + SeeThrough + LitFragmentEnd;

    public const string LitHoleFragment = LitFragmentHead + CullHoles.FragmentCheck + LitFragmentBody + SeeThrough + LitFragmentEnd;

    private const string LitFragmentHead = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform float hitFlash;
        uniform vec3 cameraPosition;
        uniform vec4 cullHole;
        """ + LightingFunctions + """

        void main()
        {
        """;

    private const string LitFragmentBody = """
            // Vertex alpha 250 marks a part's own colour, which the material does not tint.
            float own = 1.0 - step(0.002, abs(fragColor.a - 250.0 / 255.0));
            vec3 base = mix(colDiffuse.rgb * fragColor.rgb, fragColor.rgb, own);
            float alpha = colDiffuse.a * mix(fragColor.a, 1.0, own);
            // A creature under the laser flashes toward a hot white.
            vec3 n = normalize(fragNormal);
            vec3 lit = mix(shade(base, n), vec3(1.0, 0.93, 0.86), clamp(hitFlash, 0.0, 1.0));
        """;

    // A solid material arrives with alpha 1, so this changes nothing on it.
    private const string SeeThrough = """
            if (colDiffuse.a < 0.999)
            {
                // See-through lit things are bubbles: clear in the middle, a bright soft rim and a glint.
                vec3 v = normalize(cameraPosition - fragWorld);
                // Powers by multiplication: a software renderer's pow is far dearer (rim ~ x^2.25, glint x^24).
                float edge = 1.0 - clamp(abs(dot(n, v)), 0.0, 1.0);
                float rim = edge * edge * sqrt(sqrt(edge));
                float g = clamp(dot(reflect(lightDirection, n), v), 0.0, 1.0);
                float g2 = g * g;
                float g8 = g2 * g2 * g2 * g2;
                float glint = g8 * g8 * g8;
                lit = mix(lit * 0.45 + base * 0.7, vec3(0.8, 0.97, 1.0), rim * 0.9) + vec3(glint);
                alpha = clamp(alpha * 0.8 + rim * 0.7 + glint, 0.0, 1.0);
            }
        """;

    private const string LitFragmentEnd = """

            finalColor = vec4(lit, alpha);
        }
        """;

    /// <summary>
    /// Flat colour. <c>fillAmount</c> below 1 shows a ring's progress: the part of the turn past it (clockwise
    /// from +Z, seen from above) stays faint.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float fillAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 color = colDiffuse * fragColor;
            if (fillAmount < 0.9999)
            {
                float turn = fract(atan(fragLocal.x, fragLocal.z) / 6.2831853 + 1.0);
                color.a *= turn <= fillAmount ? 1.0 : 0.25;
            }

            finalColor = color;
        }
        """;

    /// <summary>
    /// The planet's ground: lit, with a speckle and soft patches so movement over it reads, and a bright rim
    /// band. Inside <c>litRadius</c> (world units from <c>groundCenter</c>) the ground reads fertile: warmer,
    /// brighter, a little green near the middle; outside it is dark, grey dust. The border is soft and
    /// carries a faint glowing line, so the lit disc easing outward behind the dome is visible.
    /// </summary>
    public const string GroundFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LightingFunctions + """

        uniform vec3 groundCenter;
        uniform float litRadius;
        uniform float innerRadius;
        // The noise tile: broad patches in red, fine ones in green, pits in blue; 25.6 units a side.
        uniform sampler2D texture0;
        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec2 p = fragLocal.xz;
            vec2 w = fragWorld.xz;
            // Soft patches at two scales plus sparse small pits: enough texture for motion to read.
            vec3 noise = texture(texture0, w * (1.0 / 25.6)).rgb;
            float broad = noise.r;
            float fine = noise.g;
            float tone = 0.93 + 0.09 * broad + 0.05 * fine - noise.b * 0.07;

            // The bend only moves y, so the flat distance from the centre is still the true one.
            float d = distance(w, groundCenter.xz);
            float soft = max(0.8, litRadius * 0.06);
            float lit = 1.0 - smoothstep(litRadius - soft, litRadius + soft, d);
            float core = 1.0 - smoothstep(innerRadius * 0.5, innerRadius, d);
            float grey = dot(base, vec3(0.3, 0.55, 0.15));
            // Outside, the fine patches read as drifts of dust; inside, the broad ones as greener ground.
            vec3 dust = mix(base, vec3(grey), 0.45) * (0.56 + 0.14 * fine);
            vec3 fertile = base * 1.12 + vec3(0.0, 0.035, 0.0) + vec3(-0.03, 0.06, -0.01) * core * broad;
            vec3 ground = mix(dust, fertile, lit);
            float x = (d - litRadius) / (soft * 0.45);
            float border = exp(-x * x);

            float r = length(p);
            float band = smoothstep(0.86, 0.95, r) * (1.0 - smoothstep(0.985, 1.0, r));
            float edge = smoothstep(0.972, 0.99, r);
            vec3 color = shade(ground * tone, normalize(fragNormal));
            color += base * band * 0.28;
            color += (base * 0.5 + vec3(0.12, 0.11, 0.08)) * border * 0.35;
            color = mix(color, color * 1.3 + vec3(0.04, 0.035, 0.03), edge);
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The dome's waves, worked out once per vertex: the skin moves by them and the fragments glow by them.
    /// The ripple runs over the skin as a train of rings leaving <c>rippleOrigin</c>, measured along the
    /// surface; a fresh hit sends a bright leading ring out at <c>rippleAge</c> seconds old. The game fades
    /// <c>rippleForce</c>, which is the rings' strength. The effector swells the skin next to the astronaut.
    /// </summary>
    private const string DomeWaves = """
        uniform float time;
        uniform vec3 domeCenter;
        uniform float domeRadius;
        uniform vec3 rippleOrigin;
        uniform float rippleForce;
        uniform float rippleSpeed;
        uniform float rippleAge;
        uniform vec3 effectorPosition;
        uniform float effectorOn;
        uniform float sizeIncreaseAmplitude;
        // x: the ring train (-1..1, already weighted), y: the leading ring, z: the effector swell.
        vec3 domeWaves(vec3 p)
        {
            float radius = max(domeRadius, 0.5);
            // The way over the skin: the arc from the chord between the two directions (2 asin(c / 2), to third order).
            float c = distance(normalize(p - domeCenter), normalize(rippleOrigin - domeCenter));
            float d = (c + c * c * c / 24.0) * radius;
            float wavelength = max(radius * 0.3, 1.0);
            float speed = rippleSpeed * max(radius * 0.5, 1.0);
            float strength = 1.0 - exp(-max(rippleForce, 0.0) * 0.3);
            float front = rippleAge * speed;
            float behind = smoothstep(front + wavelength * 0.5, front - wavelength * 0.5, d);
            float fade = exp(-d / (radius * 2.5));
            float train = sin(6.2831853 * (d - time * speed) / wavelength) * behind * fade * strength;
            float lead = exp(-pow((d - front) / (wavelength * 0.3), 2.0)) * strength * fade;
            float reach = 0.9 + radius * 0.08;
            float swell = effectorOn * exp(-pow(distance(p, effectorPosition) / reach, 2.0));
            return vec3(train, lead, swell);
        }
        """;

    /// <summary>
    /// The dome's own vertex pass: the same bend as every mesh, after pushing the skin out along its radius
    /// by the waves, the effector swell and the growth pulse. The waves and the panel coordinates go on to
    /// the fragments.
    /// </summary>
    public const string DomeVertex = SceneVertexHead + """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        in vec2 vertexTexCoord;
        uniform vec3 lightDirection;
        out vec4 fragColor;
        out vec4 fragShade;
        out vec2 fragSeam;
        """ + DomeWaves + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 waves = domeWaves(world.xyz);
            fragSeam = vertexTexCoord;
            vec3 outward = normalize(world.xyz - domeCenter + vec3(0.0, 1e-4, 0.0));
            // Only the upper skin moves: the rim stays on the ground.
            float lift = smoothstep(0.0, 0.12, vertexPosition.y);
            float pulse = clamp(sizeIncreaseAmplitude, 0.0, 1.0);
            float push = (waves.x * 0.045 + waves.y * 0.06) * domeRadius + waves.z * 0.35 + pulse * pulse * 0.02 * domeRadius;
            world.xyz += outward * push * lift;
            world = bendWorld(world);
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;

            // The view-dependent light changes slowly over the smooth skin, so it is lit per vertex: the rim
            // brightening at grazing angles, the sun's glint, and the glow of the rings, the swell and the pulse.
            vec3 v = normalize(cameraPosition - world.xyz);
            float edge = 1.0 - abs(dot(n, v));
            float s1 = max(dot(reflect(lightDirection, n), v), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float flash = pulse * pulse * 0.45;
            float rings = max(waves.x, 0.0) * 0.55 + waves.y * 0.9;
            fragShade = vec4(edge * edge * edge, s8 * s8 * s8 * s8, rings + waves.z * 0.9 + flash, waves.z);
        }
        """;

    /// <summary>
    /// Glass: mostly clear, brighter towards grazing angles, with faint panel seams. The ring train and its
    /// leading ring light up as they pass, the skin next to the astronaut glows, and every growth step
    /// flashes the whole dome.
    /// </summary>
    public const string DomeFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec4 fragShade;
        in vec2 fragSeam;
        out vec4 finalColor;
        """ + LightingFunctions + """

        uniform float sizeIncreaseAmplitude;
        void main()
        {
            float fresnel = fragShade.x;
            vec3 base = colDiffuse.rgb;
            vec3 rim = mix(base, vec3(1.0), 0.6);

            // Faint panel seams along latitude and longitude, so the glass reads as a structure. The mesh
            // carries the panel coordinates; their lines fall on its vertex rows, so they stay straight.
            vec2 seam = abs(fract(fragSeam) - 0.5);
            float seams = smoothstep(0.45, 0.5, max(seam.x, seam.y));

            float pulse = clamp(sizeIncreaseAmplitude, 0.0, 1.0);
            float flash = pulse * pulse * 0.45;

            // The far wall, seen through the near one, stays faint.
            float wall = gl_FrontFacing ? 1.0 : 0.45;
            float sun = gl_FrontFacing ? fragShade.y : 0.0;
            float glow = fragShade.z;
            vec3 color = base * (0.35 + 0.5 * ambientColor) + rim * (fresnel * 1.2 + seams * (0.2 + flash) + glow)
                + vec3(0.55, 0.8, 1.0) * fragShade.w * 0.45 + lightColor * sun * 0.5;
            float alpha = (colDiffuse.a * 0.8 + fresnel * 0.55 + seams * 0.06 + glow * 0.45) * wall + sun * 0.35;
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
        // The star tile: brightness in red, tint in green, twinkle phase in blue.
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragWorld - cameraPosition);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 color = mix(base * 1.8 + vec3(0.01, 0.015, 0.04), base, smoothstep(0.0, 0.6, abs(dir.y)));
            // The directions laid on the six faces of a cube round the camera, each face its own part of the tile.
            vec3 a = abs(dir);
            vec2 uv;
            if (a.y >= a.x && a.y >= a.z) uv = dir.xz / a.y + (dir.y > 0.0 ? vec2(0.0) : vec2(0.31, 0.57));
            else if (a.x >= a.z) uv = dir.zy / a.x + (dir.x > 0.0 ? vec2(0.13, 0.71) : vec2(0.47, 0.19));
            else uv = dir.xy / a.z + (dir.z > 0.0 ? vec2(0.83, 0.37) : vec2(0.61, 0.89));
            uv += skyOffset * (40.0 / 240.0);
            vec4 s = textureLod(texture0, uv * (240.0 / 128.0), 0.0);
            if (s.r > 0.004)
            {
                float twinkle = 0.8 + 0.2 * sin(time * (1.0 + 3.0 * s.b) + s.b * 91.0);
                // The filtered read spreads a star over its neighbours; a little gain gives back its peak.
                color += mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.9, 0.78), s.g) * min(s.r * 1.6, 1.0) * twinkle;
            }

            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The backdrop meshes' vertex pass: as <see cref="SceneVertex"/>, then pushed onto the far plane, so the
    /// solid scene drawn before hides it by the depth test whatever the meshes' size.
    /// </summary>
    public const string SkyVertex = SceneVertexHead + SceneVertexMain + """
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>
    /// The flat backdrop's vertex pass: corners given in clip space (-1..1) on the far plane, so it fills the
    /// screen behind the solid scene and the depth test leaves only the uncovered pixels to shade.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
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
