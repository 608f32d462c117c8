/*
 * Holds the GLSL programs as plain strings, meant to be joined in pairs: a vertex source feeds its
 * fragment source through outputs and inputs of the same name and type, so a rename has to be made
 * in both. DepthVertex writes the depths that SurfaceFragment later compares with, which works
 * only if its viewProjection equals the lightViewProjection given to SurfaceVertex for that map.
 * The surface's fragment source is put together on request by SurfaceFragment, version line first,
 * then the defines, then the shared body; the other sources are complete as they stand.
 */
namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Our GLSL 330 shaders: the lit/unlit surface shader and the depth-only shadow caster, both instanced (every
/// instance brings its world matrix and the surface its colours, at the attribute locations below, above the ones
/// raylib gives mesh data), and the gradient painted behind a camera's opaque surfaces.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// A mat4 attribute takes four consecutive locations, one per column, so this one fills 10 to
    /// 13. The shader strings are not interpolated: SurfaceVertex and DepthVertex spell the 10 out,
    /// and all three must change together.
    /// </summary>
    public const int InstanceModelLocation = 10;
    /// <summary>
    /// First location free after the matrix: 10 + 4 = 14. SurfaceVertex repeats the number in its
    /// text.
    /// </summary>
    public const int InstanceColorLocation = 14;
    /// <summary>
    /// The last of the 16 attribute locations (0 to 15) that OpenGL 3.3 guarantees, so another
    /// instance attribute has no sure place above it. The shader reads only rgb, yet the fourth
    /// float still counts in InstanceFloats: 16 + 4 + 4 = 24.
    /// </summary>
    public const int InstanceEmissionLocation = 15;

    /// <summary>Floats of one instance: the matrix, the colour, the glow colour.</summary>
    public const int InstanceFloats = 24;

    /// <summary>
    /// Scaling by 2 along x gives cofactor columns (1,0,0), (0,2,0), (0,0,2), so a normal (1,1,0)
    /// leans to (1,2,0) before it is normalized, as the stretched surface needs. Mirroring x
    /// instead turns (0,1,0) into (0,-1,0), and the determinant's sign, -1, turns it back. The
    /// normal has length one, so shadowNormalOffset is a distance in world units; it moves only the
    /// shadow lookup, never the drawn position.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;

        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;

        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        out vec4 fragLightPosition;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // The inverse transpose up to its determinant is the cofactors, three cross products; the determinant's
            // sign keeps a mirrored instance's normals outward. Far cheaper per vertex than an inverse.
            mat3 m = mat3(instanceModel);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 normal = normalize(cofactors * vertexNormal) * sign(dot(m[0], cofactors[0]));
            fragNormal = normal;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission.rgb;
            // Looking the shadow up a little off the surface keeps flat tiles from shadowing themselves.
            fragLightPosition = lightViewProjection * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The surface's fragments. With <paramref name="hardwareCompare"/> the shadow map is sampled through the texture
    /// unit's filtered depth comparison: four lookups give the same soft 4 × 4 kernel that sixteen plain ones give.
    /// With <paramref name="glowOut"/> alpha carries how much the pixel glows, for bloom. A software rasterizer runs
    /// both sides of a branch on a uniform, so what a frame does not use is left out of the program, not switched off.
    /// </summary>
    public static string SurfaceFragment(bool hardwareCompare, bool glowOut) =>
        "#version 330\n" + (hardwareCompare ? "#define HARDWARE_COMPARE\n" : "") + (glowOut ? "#define GLOW_OUT\n" : "") + SurfaceFragmentBody;

    /// <summary>
    /// Has no version line, because GLSL wants that before the defines SurfaceFragment prepends.
    /// Points outside the light's box count as fully lit. shadowTexel must be one over the map's
    /// width, or the kernel misses the texel centres. With f = 0.25 the four weights on an axis are
    /// 0.75, 1, 1, 0.25; they total 3, hence the division by 9. The bias grows as light grazes:
    /// 0.0004 face on, 0.0015 edge on. Shadow dims only the sun's share, never ambient or emission.
    /// With GLOW_OUT alpha is glow, not opacity: emission of 0.4 already gives 1.
    /// </summary>
    private const string SurfaceFragmentBody = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        in vec4 fragLightPosition;

        uniform int lit;
        uniform vec3 sunDirection;   // the way the light travels, in our world
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int receiveShadow;
        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;
        uniform float shadowStrength;

        out vec4 finalColor;

        float sunVisibility(float facing)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float bias = mix(0.0015, 0.0004, facing);
            // A 4 x 4 kernel of comparisons weighted by the sample's place between texels: a soft, stable edge.
            vec2 texel = p.xy / shadowTexel - 0.5;
            vec2 base = floor(texel);
            vec2 f = texel - base;
        #ifdef HARDWARE_COMPARE
            // Per axis the weights are (1 - f, 1, 1, f): two filtered lookups carry them, one between the first two
            // texels weighing 2 - f, one between the last two weighing 1 + f.
            vec2 wa = 2.0 - f;
            vec2 wb = 1.0 + f;
            vec2 a = (base - 0.5 + 1.0 / wa) * shadowTexel;
            vec2 b = (base + 1.5 + f / wb) * shadowTexel;
            float reference = p.z - bias;
            float visible = wa.x * wa.y * texture(shadowMap, vec3(a.x, a.y, reference))
                + wb.x * wa.y * texture(shadowMap, vec3(b.x, a.y, reference))
                + wa.x * wb.y * texture(shadowMap, vec3(a.x, b.y, reference))
                + wb.x * wb.y * texture(shadowMap, vec3(b.x, b.y, reference));
            return mix(1.0, visible / 9.0, shadowStrength);
        #else
            float visible = 0.0;
            ivec2 last = textureSize(shadowMap, 0) - 1;
            ivec2 corner = ivec2(base);
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float depth = texelFetch(shadowMap, clamp(corner + ivec2(x, y), ivec2(0), last), 0).r;
                    visible += (p.z - bias <= depth ? 1.0 : 0.0) * wx * wy;
                }
            }
            // The weights add up to 3 × 3.
            return mix(1.0, visible / 9.0, shadowStrength);
        #endif
        }

        #ifdef GLOW_OUT
        // Emission glows by its strength; unlit colours glow when they are near full brightness, lit ones only
        // when the light pushes them well past white.
        float glow(vec3 color, vec3 albedo)
        {
            float e = max(fragEmission.r, max(fragEmission.g, fragEmission.b));
            float g = clamp(e * 2.5, 0.0, 1.0);
            if (lit == 0)
                return max(g, smoothstep(0.82, 1.0, max(albedo.r, max(albedo.g, albedo.b))));
            return max(g, smoothstep(1.3, 2.0, max(color.r, max(color.g, color.b))));
        }
        #endif

        void main()
        {
            vec4 albedo = fragColor;
            if (lit == 0)
            {
        #ifdef GLOW_OUT
                finalColor = vec4(albedo.rgb, glow(albedo.rgb, albedo.rgb));
        #else
                finalColor = albedo;
        #endif
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 ambient = mix(ambientEquator, n.y >= 0.0 ? ambientSky : ambientGround, abs(n.y));
            float facing = max(dot(n, -sunDirection), 0.0);
            float sun = facing;
            if (receiveShadow == 1 && facing > 0.0)
                sun *= sunVisibility(facing);
            vec3 color = albedo.rgb * (ambient + sunColor * sun) + fragEmission;
        #ifdef GLOW_OUT
            finalColor = vec4(color, glow(color, albedo.rgb));
        #else
            finalColor = vec4(color, albedo.a);
        #endif
        }
        """;

    /// <summary>
    /// Reads the matrix from the same location as SurfaceVertex, so the same instance layout serves
    /// both passes. Casters are drawn where they really are; the offset along the normal is applied
    /// on the receiving side alone, and adding it here too would shift the depths being compared.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceModel;
        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// ShadowMap's frame buffers have only a depth attachment, so this colour is stored nowhere
    /// there; the depth comes from the rasterized position. Nothing is discarded and no colour is
    /// read, so a see-through caster shadows with its whole shape.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>A camera's gradient behind what it drew: corners given in clip space, each in its colour.</summary>
    public const string BackdropVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 colour;
        void main()
        {
            colour = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// BackdropVertex sets w to 1, so colours blend evenly across the screen: halfway between
    /// corners of 0.2 and 0.6 lies 0.4. Alpha is passed on from the corners, and in a target shared
    /// with a glowOut surface shader that channel means glow.
    /// </summary>
    public const string BackdropFragment = """
        #version 330
        in vec4 colour;
        out vec4 finalColor;
        void main()
        {
            finalColor = colour;
        }
        """;
}
