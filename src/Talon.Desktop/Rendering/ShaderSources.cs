/*
 * Holds shader text as compile-time constants; nothing is compiled here, so a GLSL mistake shows
 * up only when a driver is handed the string. The depth pair renders the world from the light into
 * a colour texture, which the lit pair samples through texture1 to decide what the sun reaches.
 * The sky pair fills what the opaque world left uncovered, and the photo pair recolours a finished
 * picture. Some formulas exist twice and must change together: the depth packing and its decoder,
 * the lightViewProj transform, and the sky gradient with its sun glow, which the fog repeats.
 */
namespace Talon.Desktop.Rendering;

/// <summary>The GLSL 330 sources: the one lit shader everything in the world is drawn with, the sky, and photo mode's filters.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Displacement is applied in world space, after matModel, which is why the position is
    /// finished with viewProj and not with a combined matrix. For surface 2 the three sine weights
    /// add up to 1, so a vertex rises or sinks by at most 0.18 units, and the mesh normal is
    /// replaced by one computed from the wave phases. For surface 1 the sway grows with height in
    /// model space: a vertex at y = 4 moves up to 0.06 units on each axis, while one at or below y
    /// = 0 stays rooted. Other values leave the vertex where matModel puts it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform float time;
        uniform int surface;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            if (surface == 2)
            {
                float w = sin(world.x * 0.13 + time * 1.3) * 0.5 + sin(world.z * 0.21 - time * 1.7) * 0.35 + sin((world.x + world.z) * 0.37 + time * 2.3) * 0.15;
                world.y += w * 0.18;
                n = normalize(vec3(-cos(world.x * 0.13 + time * 1.3) * 0.05 - cos((world.x + world.z) * 0.37 + time * 2.3) * 0.03,
                                   1.0,
                                   cos(world.z * 0.21 - time * 1.7) * 0.05 - cos((world.x + world.z) * 0.37 + time * 2.3) * 0.03));
            }
            else if (surface == 1)
            {
                float sway = max(vertexPosition.y, 0.0) * 0.015;
                world.x += sin(time * 1.6 + world.x * 0.05 + world.z * 0.04) * sway;
                world.z += cos(time * 1.3 + world.z * 0.05) * sway;
            }
            worldPos = world.xyz;
            worldNormal = n;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Surface 3 skips lighting but is still fogged; surface 2 adds reflection and sets its own
    /// alpha from the view angle, ignoring the texture's. sunLight returns 1 for unshadowed, also
    /// outside the light's view, and shadows reach full strength one twelfth of the map in from its
    /// border. Its bias grows from 0.0015 facing the sun to 0.0055 at grazing angles, to stop
    /// surfaces shadowing themselves. sunDir points away from the sun and must be unit length. The
    /// ends of fogRange must differ, as their difference is a divisor: with 100 to 200, a distance
    /// of 125 gives 0.25, smoothed to about 0.16.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texOffset;
        uniform sampler2D texture2;
        uniform vec2 detailOffset;
        uniform int hasDetail;
        uniform vec3 emission;
        uniform int surface;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform int drawSky;
        uniform sampler2D texture1;
        uniform mat4 lightViewProj;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowStrength;
        out vec4 finalColor;
        float depthAt(vec2 p) { return dot(texture(texture1, p).rgb, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0)); }
        float sunLight(vec3 n, vec3 toLight)
        {
            if (shadowOn == 0 || dot(n, toLight) <= 0.0) return 1.0;
            vec4 l = lightViewProj * vec4(worldPos, 1.0);
            vec3 p = l.xyz / l.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.004 * (1.0 - clamp(dot(n, toLight), 0.0, 1.0));
            // Four taps half a texel apart: soft enough edges for a quarter of the cost of a 3 x 3 filter.
            float lit = 0.0;
            lit += p.z - bias > depthAt(p.xy + vec2(-0.5, -0.5) * shadowTexel) ? 0.0 : 0.25;
            lit += p.z - bias > depthAt(p.xy + vec2(0.5, -0.5) * shadowTexel) ? 0.0 : 0.25;
            lit += p.z - bias > depthAt(p.xy + vec2(-0.5, 0.5) * shadowTexel) ? 0.0 : 0.25;
            lit += p.z - bias > depthAt(p.xy + vec2(0.5, 0.5) * shadowTexel) ? 0.0 : 0.25;
            // Fade out towards the edge of the shadowed area so its border never shows.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, lit, shadowStrength), fade);
        }
        // The sky's own colour in a direction (as the sky shader draws it, without the clouds): what lies beyond the fog.
        vec3 skyAt(vec3 dir, vec3 toLight)
        {
            float up = dir.y;
            vec3 c = up > 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, toLight), 0.0);
            return c + sunColor * (pow(s, 40.0) * 0.25 + pow(s, 6.0) * 0.12);
        }
        void main()
        {
            vec4 albedo = texture(texture0, uv + texOffset) * colDiffuse * tint;
            if (hasDetail != 0) albedo *= texture(texture2, uv + detailOffset);
            vec3 n = normalize(worldNormal);
            vec3 toLight = -sunDir;
            vec3 view = worldPos - cameraPos;
            float dist = length(view);
            vec3 color;
            float alpha = albedo.a;
            if (surface == 3)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                // Wrapped diffuse keeps the shadow side soft; hemisphere ambient tints it with sky and ground.
                float ndl = dot(n, toLight);
                float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * sunLight(n, toLight);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = albedo.rgb * (ambient + sunColor * diffuse) + emission;
                if (surface == 2)
                {
                    vec3 v = normalize(view);
                    float fresnel = pow(1.0 - max(dot(-v, n), 0.0), 3.0);
                    vec3 r = reflect(v, n);
                    vec3 sky = mix(skyHorizon, skyTop, clamp(r.y * 1.5, 0.0, 1.0));
                    float glint = pow(max(dot(r, toLight), 0.0), 400.0);
                    color = mix(color, sky, 0.2 + fresnel * 0.5) + sunColor * glint * 0.8;
                    alpha = mix(0.72, 0.95, fresnel);
                }
            }
            float fog = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            // The haze turns into the sky behind it as it thickens, so whatever the fog swallows (the far ends of the
            // ground, the edge of the drawn distance) meets the sky with no edge.
            vec3 haze = drawSky != 0 && fog > 0.0 ? mix(fogColor, skyAt(view / max(dist, 1e-4), toLight), fog) : fogColor;
            finalColor = vec4(mix(color, haze, fog), alpha);
        }
        """;

    /// <summary>
    /// Uses the same lightViewProj as sunLight, so the depth written here and the one computed
    /// there are comparable. The fragment half splits that depth over three channels and subtracts
    /// from each the share the next one carries, so rounding to 8 bits does not count it twice.
    /// Depth 0.5 gives fractions of 0.5 in all three; red becomes 0.5 - 0.5 / 255 = 127 / 255,
    /// which 8 bits hold exactly, and depthAt's weighted sum returns 0.5. Texels that nothing
    /// covers keep the clear colour, which is decoded as a depth too: white comes out just above 1
    /// and reads as lit.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * (matModel * vec4(vertexPosition, 1.0));
        }
        """;

    // Depth packed into 24 bits of colour, so the shadow map is a plain colour render texture.
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            vec3 enc = fract(gl_FragCoord.z * vec3(1.0, 255.0, 65025.0));
            enc.xy -= enc.yz / 255.0;
            finalColor = vec4(enc, 1.0);
        }
        """;

    // The sky is drawn after the opaque world, just in front of the far plane, so only uncovered pixels pay for it.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, 0.99999 * p.w, p.w);
        }
        """;

    /// <summary>
    /// The view direction comes from unprojecting the pixel onto the far plane and subtracting the
    /// camera position, so the mesh's shape does not affect the picture, but screenSize must be the
    /// size in pixels of the target being drawn to. Adding 0.08 to the divisor keeps the cloud
    /// coordinates from blowing up near the horizon, where the clouds also fade out. The five
    /// octaves sum to less than 0.97, so a cloudCover of 0 gives a clear sky; at 0.5, a noise value
    /// of 0.65 lies midway between 0.5 and 0.8 and gives half cover. The tight pow 900 sun disc has
    /// no counterpart in skyAt.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 screenSize;
        uniform vec3 cameraPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform float time;
        uniform float cloudCover;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p)
        {
            float s = 0.0;
            float a = 0.5;
            for (int i = 0; i < 5; i++) { s += a * noise(p); p *= 2.03; a *= 0.5; }
            return s;
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - cameraPos);
            float up = dir.y;
            vec3 color = up > 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-up * 6.0, 0.0, 1.0));
            vec3 toSun = -sunDir;
            float s = max(dot(dir, toSun), 0.0);
            color += sunColor * (pow(s, 900.0) * 3.0 + pow(s, 40.0) * 0.25 + pow(s, 6.0) * 0.12);
            if (up > 0.01)
            {
                vec2 p = dir.xz / (up + 0.08) * 1.2 + vec2(time * 0.01, time * 0.004);
                float c = fbm(p);
                float cover = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.3, c);
                vec3 cloud = mix(vec3(0.82, 0.84, 0.88), vec3(1.0, 0.97, 0.92), clamp(c * 1.3 - 0.3 + pow(s, 4.0) * 0.4, 0.0, 1.0));
                color = mix(color, cloud, cover * smoothstep(0.01, 0.2, up) * 0.9);
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    // Photo mode draws the finished 3D picture through this once more; the filter numbers follow PhotoFilter.
    public const string PhotoVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A filterKind without a branch, such as 0, passes the colour through. luma is taken before
    /// any grading, so the filters that mix with it work from the source picture. contrast pivots
    /// on 0.5: 0.75 with k = 1.2 becomes 0.8. Results may leave the 0 to 1 range, also because a
    /// mix factor of 1.4 extrapolates to boost saturation, hence the final clamp. edge is measured
    /// in picture heights, so the darkening stays circular on wide targets: at 16:9 it is 1 in the
    /// corners, where filter 6 keeps 30% of the brightness, and about 0.4 at the top centre, where
    /// it keeps 89%.
    /// </summary>
    public const string PhotoFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform int filterKind;
        uniform vec2 targetSize;
        out vec4 finalColor;
        vec3 contrast(vec3 c, float k) { return (c - 0.5) * k + 0.5; }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            vec2 q = fragTexCoord - 0.5;
            q.x *= targetSize.x / targetSize.y;
            float edge = smoothstep(0.3, 1.05, length(q) * 1.25);
            if (filterKind == 1)
            {
                c = c * vec3(1.09, 1.01, 0.82) + vec3(0.04, 0.015, 0.0);
                c = contrast(c, 1.05);
            }
            else if (filterKind == 2)
            {
                c = c * vec3(0.86, 0.97, 1.1) + vec3(0.0, 0.012, 0.035);
                c = mix(vec3(luma), c, 0.85);
            }
            else if (filterKind == 3)
            {
                c = contrast(mix(vec3(luma), c, 1.4), 1.08);
            }
            else if (filterKind == 4)
            {
                c = vec3(contrast(vec3(luma), 1.2));
                c *= 1.0 - 0.25 * edge;
            }
            else if (filterKind == 5)
            {
                vec3 s = vec3(dot(c, vec3(0.393, 0.769, 0.189)), dot(c, vec3(0.349, 0.686, 0.168)), dot(c, vec3(0.272, 0.534, 0.131)));
                c = mix(c, s * 0.92 + vec3(0.03, 0.015, 0.0), 0.92);
                c *= 1.0 - 0.3 * edge;
            }
            else if (filterKind == 6)
            {
                c *= 1.0 - 0.7 * edge * edge;
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
