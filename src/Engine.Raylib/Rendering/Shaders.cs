namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>Our GLSL 330 shaders: the lit/unlit surface shader and the depth-only shadow caster.</summary>
internal static class Shaders
{
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;

        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPosition;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragNormal = normal;
            fragColor = vertexColor;
            // Looking the shadow up a little off the surface keeps flat tiles from shadowing themselves.
            fragLightPosition = lightViewProjection * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPosition;

        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 sunDirection;   // the way the light travels, in our world
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int receiveShadow;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform int glowOut;         // 1: alpha carries how much the pixel glows, for bloom

        out vec4 finalColor;

        float sunVisibility(float facing)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float bias = mix(0.0015, 0.0004, facing);
            // 4 x 4 comparisons blended by the sample's position between texels: a soft, stable edge.
            vec2 texel = p.xy / shadowTexel - 0.5;
            vec2 base = floor(texel);
            vec2 f = texel - base;
            float visible = 0.0;
            float total = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    vec2 uv = (base + vec2(x, y) + 0.5) * shadowTexel;
                    float depth = texture(shadowMap, uv).r;
                    visible += (p.z - bias <= depth ? 1.0 : 0.0) * wx * wy;
                    total += wx * wy;
                }
            }
            return mix(1.0, visible / total, shadowStrength);
        }

        // Emission glows by its strength; unlit colours glow when they are near full brightness, lit ones only
        // when the light pushes them well past white.
        float glow(vec3 color, vec3 albedo)
        {
            float e = max(emission.r, max(emission.g, emission.b));
            float g = clamp(e * 2.5, 0.0, 1.0);
            if (lit == 0)
                return max(g, smoothstep(0.82, 1.0, max(albedo.r, max(albedo.g, albedo.b))));
            return max(g, smoothstep(1.3, 2.0, max(color.r, max(color.g, color.b))));
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor;
            if (lit == 0)
            {
                finalColor = glowOut == 1 ? vec4(albedo.rgb, glow(albedo.rgb, albedo.rgb)) : albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            float facing = max(dot(n, -sunDirection), 0.0);
            float sun = facing;
            if (receiveShadow == 1 && facing > 0.0)
                sun *= sunVisibility(facing);
            vec3 color = albedo.rgb * (ambient + sunColor * sun) + emission;
            finalColor = vec4(color, glowOut == 1 ? glow(color, albedo.rgb) : albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
