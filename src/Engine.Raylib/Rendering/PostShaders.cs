namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// GLSL 330 passes over a camera's off-screen picture. Every pass draws one quad over its target; texture0 is
/// its source, with v = 1 at the top of the picture like every render target here.
/// </summary>
internal static class PostShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The composite's quad also carries what only depends on where a pixel is: the backdrop's colour and the
    /// vignette's place, both linear across the picture, so the rasterizer interpolates them and the fragments
    /// do not work them out again.
    /// </summary>
    public const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 backdropTop;
        uniform vec3 backdropBottom;
        uniform float aspect;
        out vec2 uv;
        out vec3 backdrop;
        // From the centre, 1 at the corners.
        out vec2 vignetteAt;
        void main()
        {
            uv = vertexTexCoord;
            backdrop = mix(backdropBottom, backdropTop, uv.y);
            vignetteAt = (uv - 0.5) * vec2(aspect, 1.0) / length(vec2(aspect, 1.0) * 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shared by the passes that read depth: view-space position from the depth texture. An orthographic camera's
    /// programs are compiled with <c>ORTHOGRAPHIC</c>, so that neither kind pays for the other's arithmetic.
    /// </summary>
    private const string DepthHelpers = """
        uniform float nearClip;
        uniform float farClip;
        // Orthographic: half the view's width and height in world units; perspective: their tangents.
        uniform vec2 viewExtent;

        float viewDepth(float d)
        {
        #ifdef ORTHOGRAPHIC
            return nearClip + d * (farClip - nearClip);
        #else
            float z = d * 2.0 - 1.0;
            return 2.0 * nearClip * farClip / (farClip + nearClip - z * (farClip - nearClip));
        #endif
        }

        // The view-space position of a depth texel.
        vec3 viewPosition(sampler2D depthTexture, ivec2 texel, vec2 size)
        {
            float z = viewDepth(texelFetch(depthTexture, texel, 0).r);
            vec2 ndc = (vec2(texel) + 0.5) / size * 2.0 - 1.0;
        #ifdef ORTHOGRAPHIC
            return vec3(ndc * viewExtent, z);
        #else
            return vec3(ndc * viewExtent * z, z);
        #endif
        }

        // A stable per-pixel number in [0, 1) that neighbours do not share.
        float pixelNoise(vec2 pixel)
        {
            return fract(52.9829189 * fract(dot(pixel, vec2(0.06711056, 0.00583715))));
        }
        """;

    /// <summary>
    /// The occlusion's pictures are 8-bit (a software rasterizer's fast path): the view depth kept beside the
    /// visibility is a fraction of the far clip in two channels, about a 65,000th of the range.
    /// </summary>
    private const string DepthPacking = """
        vec2 packDepth(float z)
        {
            float s = clamp(z / farClip, 0.0, 1.0) * 255.0;
            return vec2(floor(s) / 255.0, fract(s));
        }

        float unpackDepth(vec2 p) { return (p.x + p.y / 255.0) * farClip; }
        """;

    private static string Header(bool orthographic) => orthographic ? "#version 330\n#define ORTHOGRAPHIC\n" : "#version 330\n";

    /// <summary>
    /// Ambient occlusion at a quarter of the size: for each pixel, samples on a disc of <c>radius</c> world units around it;
    /// neighbours that rise above its surface (from the depth's reconstructed normal) darken it, fading out with
    /// distance so nothing far away casts a halo. Writes visibility and view depth for the blur.
    /// </summary>
    public static string AmbientOcclusion(bool orthographic) => Header(orthographic) + DepthHelpers + DepthPacking + AmbientOcclusionBody;

    private static readonly string AmbientOcclusionBody = """

        in vec2 uv;
        uniform sampler2D texture0;   // depth
        uniform vec2 depthTexel;
        uniform float radius;
        uniform float strength;
        out vec4 finalColor;

        const int Samples = 12;
        // cos and sin of (i + 0.5) / Samples × 7 turns: the samples wind seven times round the pixel.
        const vec2 Steps[Samples] = vec2[](STEPS);

        void main()
        {
            // A whole full-size texel, so that it and its neighbours are whole texels, never a toss-up between two.
            vec2 size = 1.0 / depthTexel;
            ivec2 last = ivec2(size) - 1;
            ivec2 at = clamp(ivec2(floor(uv * size)), ivec2(0), last);
            float d = texelFetch(texture0, at, 0).r;
            if (d >= 1.0)
            {
                finalColor = vec4(1.0, packDepth(farClip), 1.0);
                return;
            }
            vec3 p = viewPosition(texture0, at, size);
            // The normal from the nearer neighbour on each axis, so that edges do not bend it.
            vec3 right = viewPosition(texture0, min(at + ivec2(1, 0), last), size) - p;
            vec3 left = p - viewPosition(texture0, max(at - ivec2(1, 0), ivec2(0)), size);
            vec3 up = viewPosition(texture0, min(at + ivec2(0, 1), last), size) - p;
            vec3 down = p - viewPosition(texture0, max(at - ivec2(0, 1), ivec2(0)), size);
            vec3 dx = abs(right.z) < abs(left.z) ? right : left;
            vec3 dy = abs(up.z) < abs(down.z) ? up : down;
            vec3 n = normalize(cross(dx, dy));
        #ifdef ORTHOGRAPHIC
            vec3 toEye = vec3(0.0, 0.0, -1.0);
            vec2 disc = radius / (2.0 * viewExtent);
        #else
            vec3 toEye = -normalize(p);
            vec2 disc = radius / (2.0 * viewExtent * p.z);
        #endif
            if (dot(n, toEye) < 0.0)
                n = -n;

            vec2 centre = (vec2(at) + 0.5) * depthTexel;
            float turn = 6.2831853 * pixelNoise(gl_FragCoord.xy);
            // Each sample's direction is the pixel's turn plus a fixed angle: one sine and cosine for all of them.
            vec2 spin = vec2(cos(turn), sin(turn));
            float occlusion = 0.0;
            for (int i = 0; i < Samples; i++)
            {
                float f = (float(i) + 0.5) / float(Samples);
                vec2 step = Steps[i];
                vec2 direction = vec2(spin.x * step.x - spin.y * step.y, spin.y * step.x + spin.x * step.y);
                ivec2 texel = clamp(ivec2(floor((centre + direction * f * disc) * size)), ivec2(0), last);
                vec3 v = viewPosition(texture0, texel, size) - p;
                float distance2 = dot(v, v);
                float rise = dot(v, n) * inversesqrt(max(distance2, 1e-8));
                float fade = clamp(1.0 - distance2 / (radius * radius), 0.0, 1.0);
                occlusion += max(rise - 0.12, 0.0) * fade;
            }
            occlusion /= float(Samples);
            finalColor = vec4(clamp(1.0 - strength * occlusion, 0.0, 1.0), packDepth(p.z), 1.0);
        }
        """.Replace("STEPS", OcclusionSteps, StringComparison.Ordinal);

    private static string OcclusionSteps => string.Join(", ", Enumerable.Range(0, 12).Select(i =>
    {
        var a = (i + 0.5) / 12.0 * 7.0 * Math.Tau;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"vec2({Math.Cos(a):0.0000000}, {Math.Sin(a):0.0000000})");
    }));

    /// <summary>One direction of a 9-tap blur of the occlusion that does not cross depth edges.</summary>
    public static readonly string OcclusionBlur = "#version 330\nuniform float farClip;\n" + DepthPacking + OcclusionBlurBody;

    private const string OcclusionBlurBody = """

        in vec2 uv;
        uniform sampler2D texture0;   // visibility, view depth
        uniform ivec2 blurAxis;       // one texel along the blur
        out vec4 finalColor;

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec4 centre = texelFetch(texture0, at, 0);
            float z = unpackDepth(centre.gb);
            float tolerance = 0.03 * z + 0.05;
            float weights[5] = float[](0.2270, 0.1946, 0.1216, 0.0541, 0.0162);
            float sum = centre.r * weights[0];
            float total = weights[0];
            for (int i = 1; i < 5; i++)
            {
                vec4 a = texelFetch(texture0, clamp(at + blurAxis * i, ivec2(0), last), 0);
                vec4 b = texelFetch(texture0, clamp(at - blurAxis * i, ivec2(0), last), 0);
                float wa = weights[i] * clamp(1.0 - abs(unpackDepth(a.gb) - z) / tolerance, 0.0, 1.0);
                float wb = weights[i] * clamp(1.0 - abs(unpackDepth(b.gb) - z) / tolerance, 0.0, 1.0);
                sum += a.r * wa + b.r * wb;
                total += wa + wb;
            }
            finalColor = vec4(sum / total, centre.gb, 1.0);
        }
        """;

    /// <summary>
    /// Bloom's first step: half size, each pixel the average of the 2 × 2 it covers, each weighted by how much it
    /// glows (the picture's alpha, written by the surface shader). With <paramref name="occlusion"/> its alpha takes
    /// the occlusion, one filtered lookup of its quarter size.
    /// </summary>
    public static string BloomPrefilter(bool occlusion) => "#version 330\n" + (occlusion ? "#define USE_OCCLUSION\n" : "") + BloomPrefilterBody;

    private const string BloomPrefilterBody = """
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D occlusionTexture;
        uniform float scale;          // of the chain's light
        out vec4 finalColor;

        vec3 glow(ivec2 at, ivec2 last)
        {
            vec4 c = texelFetch(texture0, min(at, last), 0);
            return c.rgb * c.a;
        }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy) * 2;
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 c = glow(at, last) + glow(at + ivec2(1, 0), last) + glow(at + ivec2(0, 1), last) + glow(at + ivec2(1, 1), last);
        #ifdef USE_OCCLUSION
            // The way back up keeps this alpha, so the composite reads glow and occlusion in one full-size lookup.
            finalColor = vec4(c * (0.25 * scale), texture(occlusionTexture, uv).r);
        #else
            finalColor = vec4(c * (0.25 * scale), 1.0);
        #endif
        }
        """;

    /// <summary>Halves the size: four filtered taps a texel off the centre average a 4 × 4 footprint.</summary>
    public const string BloomDown = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        void main()
        {
            vec3 c = texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb
                   + texture(texture0, uv + vec2(texel.x, -texel.y)).rgb
                   + texture(texture0, uv + vec2(-texel.x, texel.y)).rgb
                   + texture(texture0, uv + vec2(texel.x, texel.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Doubles the size with a tent; added onto the next larger level. Four filtered taps half a texel off the
    /// centre each average a 2 × 2, together a tent over 3 × 3: a software rasterizer pays per lookup.
    /// </summary>
    public const string BloomUp = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        void main()
        {
            vec2 h = texel * 0.5;
            vec3 c = texture(texture0, uv + vec2(-h.x, -h.y)).rgb + texture(texture0, uv + vec2(h.x, -h.y)).rgb
                   + texture(texture0, uv + vec2(-h.x, h.y)).rgb + texture(texture0, uv + vec2(h.x, h.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Puts the picture together: occlusion (one filtered lookup of its quarter size, or with bloom of the bloom
    /// chain's alpha, which carries it at half size: its blur already keeps it off silhouettes, and weighing four
    /// texels by depth here cost a tenth of the frame for no visible gain), bloom
    /// (screen-blended, so it never clips hard), then colour grading and the vignette when post-processing is on, and a dither of
    /// half a step so gradients do not band. With antialiasing, an FXAA-class blend smooths the picture's edges
    /// first: where the luminance of the four diagonal neighbours shows an edge, it blends along the edge's
    /// direction, keeping the wider blend only when it stays within the neighbours' range. Each combination is its
    /// own program: a software rasterizer would run the switched-off parts anyway. With <paramref name="markEdges"/>
    /// the program writes every pixel's depth, near where that blend would change the pixel, for an antialiased
    /// pass that only draws there.
    /// </summary>
    public static string Composite(bool bloom, bool occlusion, bool post, bool antiAliasing, bool orthographic, bool markEdges = false) =>
        Header(orthographic) + (bloom ? "#define USE_BLOOM\n" : "") + (occlusion ? "#define USE_OCCLUSION\n" : "")
        + (post ? "#define USE_POST\n" : "") + (antiAliasing ? "#define USE_AA\n" : "") + (markEdges ? "#define MARK_EDGES\n" : "") + DepthHelpers + CompositeBody;

    private const string CompositeBody = """

        in vec2 uv;
        in vec3 backdrop;
        in vec2 vignetteAt;
        uniform sampler2D texture0;   // the camera's picture
        uniform sampler2D bloomTexture;
        uniform sampler2D occlusionTexture;
        uniform float bloomStrength;
        uniform float outAlpha;
        // The camera's gradient, under what it covered (black when the camera cleared the picture itself).
        uniform vec3 backdropTop;
        uniform vec3 backdropBottom;
        out vec4 finalColor;

        vec3 grade(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            // A gentle S-curve for contrast (a fifth of the way to c²(3 - 2c)), a little more colour (12 % away
            // from the grey of the same light), warm lights and cool shadows. Written out, as a software
            // rasterizer pays for every operation of every pixel.
            c *= 0.8 + c * (0.6 - 0.4 * c);
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = 1.12 * c - 0.12 * l;
            c += vec3(0.022, 0.010, -0.014) * smoothstep(0.45, 1.0, l);
            c += vec3(-0.008, -0.004, 0.016) * (1.0 - smoothstep(0.0, 0.4, l));
            return c;
        }

        // What the camera left at a point, over the backdrop there. With bloom the alpha is glow and the camera
        // painted its own backdrop: nothing goes under it, and the neighbours' backdrops are not worked out.
        #ifdef USE_BLOOM
        vec3 overBackdrop(vec4 picture, vec3 under) { return picture.rgb; }
        #else
        vec3 overBackdrop(vec4 picture, vec3 under) { return picture.rgb + under * (1.0 - picture.a); }
        #endif

        #if defined(USE_AA) || defined(MARK_EDGES)
        // The same at a neighbouring point, whose backdrop the quad did not hand over.
        vec3 scene(vec4 picture, float v) { return overBackdrop(picture, mix(backdropBottom, backdropTop, v)); }

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 sceneAt(vec2 p) { return scene(texture(texture0, p), p.y); }

        vec3 pixel(ivec2 p, ivec2 last, vec2 size)
        {
            ivec2 at = clamp(p, ivec2(0), last);
            return scene(texelFetch(texture0, at, 0), (float(at.y) + 0.5) / size.y);
        }

        // Whether the luminance of the pixel and its four diagonal neighbours (a, b, c, d) shows an edge.
        bool edge(vec3 centre, vec2 size, out vec4 corners, out float lo, out float hi)
        {
            ivec2 here = ivec2(gl_FragCoord.xy);
            ivec2 last = ivec2(size) - 1;
            float lc = luma(centre);
            corners = vec4(luma(pixel(here + ivec2(-1, -1), last, size)), luma(pixel(here + ivec2(1, -1), last, size)),
                           luma(pixel(here + ivec2(-1, 1), last, size)), luma(pixel(here + ivec2(1, 1), last, size)));
            lo = min(lc, min(min(corners.x, corners.y), min(corners.z, corners.w)));
            hi = max(lc, max(max(corners.x, corners.y), max(corners.z, corners.w)));
            return !(hi - lo < max(0.04, hi * 0.12));
        }
        #endif

        #ifdef USE_AA
        vec3 smoothed(vec3 centre)
        {
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 texel = 1.0 / size;
            vec4 corners;
            float lo, hi;
            if (!edge(centre, size, corners, lo, hi))
                return centre;
            float a = corners.x, b = corners.y, c = corners.z, d = corners.w;
            // Across the strongest change is the edge's normal; blend along the edge.
            vec2 dir = vec2((c + d) - (a + b), (a + c) - (b + d));
            float soften = max((a + b + c + d) * 0.03125, 1.0 / 128.0);
            dir *= 1.0 / (min(abs(dir.x), abs(dir.y)) + soften);
            dir = clamp(dir, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (sceneAt(uv - dir / 6.0) + sceneAt(uv + dir / 6.0));
            vec3 wide = 0.5 * near + 0.25 * (sceneAt(uv - dir * 0.5) + sceneAt(uv + dir * 0.5));
            float lw = luma(wide);
            return lw < lo || lw > hi ? near : wide;
        }
        #endif

        void main()
        {
            vec3 c = overBackdrop(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0), backdrop);
        #ifdef USE_AA
            c = smoothed(c);
        #endif
        #ifdef MARK_EDGES
            vec4 corners;
            float lo, hi;
            // Near where the antialiasing pass that follows draws the pixel again, far where it keeps this one.
            gl_FragDepth = edge(c, vec2(textureSize(texture0, 0)), corners, lo, hi) ? 0.0 : 1.0;
        #endif
        #ifdef USE_BLOOM
            vec4 bloom = texture(bloomTexture, uv);
        #endif
        #if defined(USE_BLOOM) && defined(USE_OCCLUSION)
            // The bloom chain carries the occlusion in its alpha.
            c *= bloom.a;
        #elif defined(USE_OCCLUSION)
            c *= texture(occlusionTexture, uv).r;
        #endif
        #ifdef USE_BLOOM
            vec3 b = clamp(bloom.rgb * bloomStrength, 0.0, 1.0);
            c = c + b - c * b;
        #endif
        #ifdef USE_POST
            c = grade(c);
            c *= 1.0 - 0.24 * smoothstep(0.3, 1.0, dot(vignetteAt, vignetteAt));
        #endif
            c = clamp(c, 0.0, 1.0) + (pixelNoise(gl_FragCoord.xy) - 0.5) / 255.0;
            finalColor = vec4(c, outAlpha);
        }
        """;
}
