/*
 * Draws one level straight through raylib, or just clears a window, and prints how long the frames
 * took. Main parses the arguments, has Grid.Read turn the file into cells, opens the window and
 * hands over to RunBare or Board.Run. Board's constructor turns the cells into a flat list of
 * meshes with transforms and colours; Run then calls Load for the GPU objects, which need the open
 * window, and loops over shadow pass, lit pass and overlay. Both loops bracket each frame with
 * Timings.Begin and Timings.End and finish with Report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Reference;

/// <summary>
/// The program a raylib user would write for the game's picture of one level, with no engine layer: the same
/// cells built from the same boxes, spheres and cylinders, one sun with a simple lit shader and a shadow map drawn
/// every frame, the overlay's pills and text, in a window of the game's size. Every object is one DrawMesh call in
/// the shadow pass and one in the main pass. It prints the same frame-time and first-frame lines as the game.
/// </summary>
/// <remarks>
/// <c>--level FILE</c> draws a level file's grid; <c>--bare</c> only opens the window and clears it (the start-up
/// reference); <c>--frames N</c> runs N frames (300 unless given).
/// </remarks>
internal static class Program
{
    /// <summary>
    /// Frames 0 to 29 are drawn but left out of the statistics, so start-up costs do not skew them.
    /// Main insists on more frames than this, so a run that is not cut short has at least one
    /// sample: 31 frames give one.
    /// </summary>
    private const int WarmUpFrames = 30;
    /// <summary>
    /// Side of the square shadow map in texels. LitFragment spells the same size out as 1.0 /
    /// 1024.0, so the two have to change together or the shadow filter steps by the wrong distance.
    /// </summary>
    private const int ShadowSize = 1024;
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// Returns 2 for bad arguments, 1 when the level cannot be read or no window opens, and 0 after
    /// a run, even one ended early by closing the window. With both --level and --bare the file is
    /// still read, but the bare loop runs.
    /// </summary>
    private static int Main(string[] args)
    {
        string? level = null;
        var bare = false;
        var frames = 300;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing --level without a value fails the guard and ends in the usage
                // message. The increment inside the index consumes the value, so it is not parsed
                // as an option on the next turn.
                case "--level" when i + 1 < args.Length:
                    level = args[++i];
                    break;
                case "--bare":
                    bare = true;
                    break;
                // NumberStyles.None admits digits alone, so -5 and 1,000 fall through to the usage
                // message, as does 30, because the count must exceed the warm-up.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > WarmUpFrames:
                    frames = n;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Usage: Vellowick.Reference (--level FILE | --bare) [--frames N]  (N over 30)");
                    return 2;
            }
        }
        if (level is null && !bare)
        {
            Console.Error.WriteLine("Vellowick.Reference: give --level FILE or --bare.");
            return 2;
        }
        List<Cell> cells = [];
        if (level is not null)
        {
            // Reading comes before the window opens, so a missing file ends the run with a message
            // and no window.
            try
            {
                cells = Grid.Read(level);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Vellowick.Reference: {e.Message}");
                return 1;
            }
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while it creates the window, so they must come before
        // InitWindow. With vertical sync granted, EndDrawing can wait for the display, and that
        // wait counts in the measured wall time.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Rl.InitWindow(1280, 720, "Vellowick reference");
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("Vellowick.Reference: no window.");
            return 1;
        }
        // The window exists from here on, so the finally closes it even when loading or drawing
        // throws.
        try
        {
            if (bare)
                RunBare(frames);
            else
                new Board(cells).Run(frames);
        }
        finally
        {
            Rl.CloseWindow();
        }
        return 0;
    }

    private static void RunBare(int frames)
    {
        var timings = new Timings();
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            timings.Begin(f);
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(40, 90, 80, 255));
            Rl.EndDrawing();
            timings.End(f);
        }
        timings.Report();
    }

    /// <summary>Wall and processor time per frame after the warm-up, printed like the game prints them.</summary>
    internal sealed class Timings
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<double> _frames = [];
        private TimeSpan _processorStart;
        private double _start;

        public void Begin(int frame)
        {
            // The processor-time baseline is taken once, on entering frame 30, and before the wall
            // clock is read, so the process query does not count in that frame's time.
            if (frame == WarmUpFrames)
                _processorStart = Process.GetCurrentProcess().TotalProcessorTime;
            _start = _clock.Elapsed.TotalMilliseconds;
        }

        public void End(int frame)
        {
            if (frame == 0)
            {
                // Process.StartTime is local time, hence DateTime.Now. End runs after frame 0's
                // EndDrawing, so the figure also covers runtime start, level reading, window
                // creation and loading.
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine($"[Info] First frame presented {sinceStart.TotalMilliseconds:0} ms after the process started.");
            }
            if (frame >= WarmUpFrames)
                _frames.Add(_clock.Elapsed.TotalMilliseconds - _start);
        }

        public void Report()
        {
            // A run closed during the warm-up has no samples; returning here keeps the division
            // and the median lookup off an empty list.
            if (_frames.Count == 0)
                return;
            // Processor time is the sum over the process's threads since frame 30 began, including
            // work between frames, so it can exceed the mean wall time. It is read before the sort
            // to keep the sort out of it.
            var processor = (Process.GetCurrentProcess().TotalProcessorTime - _processorStart).TotalMilliseconds / _frames.Count;
            var sorted = _frames.Order().ToList();
            // The text numbers frames from 1: a full run of 300 leaves 270 samples, shown as
            // frames 31–300. With an even count the median is the upper of the two middle values,
            // here index 135.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Info] Frame times over frames {WarmUpFrames + 1}–{WarmUpFrames + _frames.Count}: mean {_frames.Average():0.00} ms, " +
                $"median {sorted[sorted.Count / 2]:0.00} ms, slowest {sorted[^1]:0.00} ms; processor time {processor:0.00} ms a frame."));
        }
    }

    /// <summary>
    /// The attribute and matrix names are the ones raylib looks up by default and DrawMesh fills
    /// in; renaming one leaves it unset. Normals go through matNormal because the things are scaled
    /// unevenly, which would tilt them under matModel.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Faces turned from the sun skip the shadow test. For others the position, mapped from -1..1
    /// to 0..1 in light space, is compared with nine neighbouring depths, less a small bias so a
    /// surface does not shadow itself. With facing 0.6 and six of nine tests lit, the sun adds 0.6
    /// * 6 / 9 = 0.4. Ambient blends by n.y from a ground tint to a sky tint. colDiffuse is
    /// raylib's name for the material's albedo colour.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightDirection), 0.0);
            float light = 0.0;
            if (facing > 0.0)
            {
                vec4 l = lightViewProjection * vec4(fragPosition, 1.0);
                vec3 p = l.xyz / l.w * 0.5 + 0.5;
                float texel = 1.0 / 1024.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        light += p.z - 0.00003 > texture(shadowMap, p.xy + vec2(x, y) * texel).r ? 0.0 : 1.0;
                light = facing * light / 9.0;
            }
            vec3 ambient = mix(vec3(0.35, 0.33, 0.3), vec3(0.55, 0.6, 0.65), n.y * 0.5 + 0.5);
            finalColor = vec4(colDiffuse.rgb * (ambient + vec3(1.0, 0.92, 0.8) * light), 1.0);
        }
        """;

    /// <summary>The level's objects, the shaders, the shadow map and the overlay.</summary>
    private sealed unsafe class Board
    {
        /// <summary>
        /// Filled by the constructor and then left alone. Both passes walk it, so whatever is drawn
        /// also casts a shadow.
        /// </summary>
        private readonly List<Thing> _things = [];
        /// <summary>
        /// Indexed by Cube, Sphere and Cylinder. Each shape is one unit across and centred on the
        /// origin, so a thing's scale is its size in world units.
        /// </summary>
        private readonly Mesh[] _meshes = new Mesh[3];
        private readonly Vector3 _centre;
        private readonly Vector3 _boundsMin;
        private readonly Vector3 _boundsMax;
        /// <summary>
        /// Load sets the fields from here down, so nothing may draw with them before it has run.
        /// </summary>
        private Material _lit;
        private Material _depth;
        private RenderTexture2D _shadow;
        private Font _font;
        private int _locLightDirection;
        private int _locLightViewProjection;
        private int _locShadowMap;

        private readonly record struct Thing(int Mesh, Matrix4x4 Transform, Color Color);

        private const int Cube = 0, Sphere = 1, Cylinder = 2;

        private static readonly Color Grass = new(110, 180, 70, 255);
        private static readonly Color GrassAlt = new(95, 165, 62, 255);
        private static readonly Color Earth = new(120, 80, 45, 255);
        private static readonly Color EarthDark = new(96, 64, 36, 255);
        private static readonly Color Stone = new(150, 140, 110, 255);
        private static readonly Color Gold = new(250, 200, 40, 255);
        private static readonly Color Rock = new(120, 115, 105, 255);

        public Board(List<Cell> cells)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var cell in cells)
            {
                AddCell(cell);
                // Rows count up from the bottom and go to negative Z, away from the camera. The
                // margins allow for half a cell sideways and for the height of what stands on it:
                // columns 0 to 9 give X bounds of -0.5 and 9.5.
                var p = new Vector3(cell.X, 0, -cell.Y);
                lo = Vector3.Min(lo, p - new Vector3(0.5f, 1f, 0.5f));
                hi = Vector3.Max(hi, p + new Vector3(0.5f, 1.2f, 0.5f));
            }
            // Without cells the seeds would survive and make the light's extent infinite; a zero
            // box leaves it at 2.
            if (cells.Count == 0)
                lo = hi = Vector3.Zero;
            _boundsMin = lo;
            _boundsMax = hi;
            _centre = (lo + hi) * 0.5f;
        }

        /// <summary>
        /// Scale comes first, so it acts along the shape's own axes, then rotation, then the move
        /// into place. Angles are in radians, and yaw precedes pitch in the parameters although
        /// pitch is the X component.
        /// </summary>
        private void Add(int mesh, Color color, Vector3 position, Vector3 scale, float yaw = 0f, float pitch = 0f)
        {
            var transform = Raymath.MatrixMultiply(
                Raymath.MatrixMultiply(Raymath.MatrixScale(scale.X, scale.Y, scale.Z), Raymath.MatrixRotateXYZ(new Vector3(pitch, yaw, 0f))),
                Raymath.MatrixTranslate(position.X, position.Y, position.Z));
            _things.Add(new Thing(mesh, transform, color));
        }

        /// <summary>
        /// Each cell gets its two earth boxes; the kind decides on the grass and what stands on it.
        /// A character without a case below is plain ground.
        /// </summary>
        private void AddCell(Cell cell)
        {
            var at = new Vector3(cell.X, -0.5f, -cell.Y);
            // The slab's centre is at -0.5 + 0.41 = -0.09 and it is 0.18 thick, so its top lies at
            // height 0 and its underside meets the earth at -0.18. The parity of column plus row
            // gives the checkerboard.
            if (cell.Kind != '#' && cell.Kind != 'D' && cell.Kind != 'A' && cell.Kind != 'L')
                Add(Cube, (cell.X + cell.Y) % 2 == 0 ? Grass : GrassAlt, at + new Vector3(0, 0.41f, 0), new Vector3(0.96f, 0.18f, 0.96f));
            Add(Cube, Earth, at + new Vector3(0, 0.02f, 0), new Vector3(0.9f, 0.6f, 0.9f));
            Add(Cube, EarthDark, at + new Vector3(0, -0.4f, 0), new Vector3(0.55f, 0.4f, 0.55f));
            var top = new Vector3(cell.X, 0.05f, -cell.Y);
            switch (cell.Kind)
            {
                case '#':
                    Add(Cube, Stone, at + new Vector3(0, 0.86f, 0), new Vector3(0.9f, 0.72f, 0.9f));
                    Add(Cube, Grass, at + new Vector3(0, 1.3f, 0), new Vector3(0.95f, 0.15f, 0.95f));
                    break;
                case 'D' or 'A' or 'L':
                    // Four rim boxes: 0 and 1 run along X, 2 and 3 along Z. The latter are 0.64
                    // long, which is 0.96 less two widths of 0.16, so the corners do not overlap.
                    for (var i = 0; i < 4; i++)
                    {
                        var alongX = i < 2;
                        var side = i % 2 == 0 ? -1f : 1f;
                        Add(Cube, Stone, at + (alongX ? new Vector3(0, 0.4f, side * 0.4f) : new Vector3(side * 0.4f, 0.4f, 0)),
                            alongX ? new Vector3(0.96f, 0.2f, 0.16f) : new Vector3(0.16f, 0.2f, 0.64f));
                    }
                    Add(Cube, cell.Kind == 'L' ? new Color(255, 115, 20, 255) : new Color(30, 25, 20, 255), at, new Vector3(0.66f, 0.56f, 0.66f));
                    break;
                case 'F' or 'O' or 'T':
                    Add(Cube, Stone, top + new Vector3(-0.34f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
                    Add(Cube, Stone, top + new Vector3(0.34f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
                    Add(Cube, Stone, top + new Vector3(0, 0.9f, 0), new Vector3(0.9f, 0.16f, 0.24f));
                    Add(Sphere, Gold, top + new Vector3(0, 0.9f, 0.05f), new Vector3(0.12f, 0.12f, 0.06f));
                    // The posts' inner edges are at 0.34 - 0.08 = 0.26 either side, so a slab 0.52
                    // wide fills the gap exactly.
                    Add(Cube, Rock, top + new Vector3(0, 0.41f, 0), new Vector3(0.52f, 0.82f, 0.08f));
                    break;
                case '@':
                    Add(Cylinder, Gold, top + new Vector3(0, 0.012f, 0), new Vector3(0.72f, 0.02f, 0.72f));
                    // This smaller disc sits 0.008 higher than the gold one and hides its middle,
                    // leaving a gold ring 0.1 wide.
                    Add(Cylinder, Grass, top + new Vector3(0, 0.02f, 0), new Vector3(0.52f, 0.02f, 0.52f));
                    AddCharacter(top);
                    break;
                case 'c' or 'P':
                    // A pitch of a quarter turn stands the flat cylinder on its rim. The smaller
                    // one is 0.02 thicker, so it stands out 0.01 on both faces.
                    Add(Cylinder, Gold, top + new Vector3(0, 0.55f, 0), new Vector3(0.38f, 0.08f, 0.38f), 0.4f, MathF.PI / 2);
                    Add(Cylinder, Gold, top + new Vector3(0, 0.55f, 0), new Vector3(0.23f, 0.1f, 0.23f), 0.4f, MathF.PI / 2);
                    break;
                case 'B' or 'C':
                    Add(Sphere, Rock, top + new Vector3(0, 0.33f, 0), new Vector3(0.66f));
                    Add(Sphere, Rock, top + new Vector3(0.2f, 0.45f, 0.18f), new Vector3(0.26f));
                    Add(Sphere, Rock, top + new Vector3(-0.22f, 0.31f, 0.14f), new Vector3(0.26f));
                    Add(Sphere, Rock, top + new Vector3(0.05f, 0.58f, -0.12f), new Vector3(0.26f));
                    break;
            }
        }

        /// <summary>
        /// Offsets are measured from the feet. The face is on the +Z side, towards the camera, and
        /// the box on the back is on -Z. Belt and hat band are slightly wider than what they wrap,
        /// or they would be hidden inside it.
        /// </summary>
        private void AddCharacter(Vector3 feet)
        {
            var coat = new Color(200, 60, 50, 255);
            var hat = new Color(110, 70, 40, 255);
            Add(Sphere, coat, feet + new Vector3(0, 0.35f, 0), new Vector3(0.42f, 0.6f, 0.42f));
            Add(Cylinder, hat, feet + new Vector3(0, 0.3f, 0), new Vector3(0.44f, 0.06f, 0.44f));
            Add(Sphere, new Color(240, 200, 160, 255), feet + new Vector3(0, 0.78f, 0), new Vector3(0.34f));
            Add(Sphere, new Color(230, 150, 120, 255), feet + new Vector3(0, 0.76f, 0.17f), new Vector3(0.08f));
            Add(Sphere, Color.Black, feet + new Vector3(-0.07f, 0.82f, 0.15f), new Vector3(0.05f));
            Add(Sphere, Color.Black, feet + new Vector3(0.07f, 0.82f, 0.15f), new Vector3(0.05f));
            Add(Cylinder, hat, feet + new Vector3(0, 0.92f, 0), new Vector3(0.56f, 0.03f, 0.56f));
            Add(Cylinder, hat, feet + new Vector3(0, 1.0f, 0), new Vector3(0.3f, 0.16f, 0.3f));
            Add(Cylinder, Gold, feet + new Vector3(0, 0.95f, 0), new Vector3(0.31f, 0.04f, 0.31f));
            Add(Cube, new Color(150, 110, 60, 255), feet + new Vector3(0, 0.4f, -0.2f), new Vector3(0.26f, 0.3f, 0.12f));
        }

        public void Run(int frames)
        {
            var timings = new Timings();
            // Must precede the loop and the light uniform below, which need the shader and its
            // locations.
            Load();
            // For an orthographic camera FovY is the height of the view in world units, so 8.8
            // units fill the window whatever the level's size; the distance of 40 does not change
            // the scale.
            var camera = new Camera3D
            {
                Target = _centre,
                Position = _centre + Direction(50f, 25f) * 40f,
                Up = Vector3.UnitY,
                FovY = 8.8f,
                Projection = CameraProjection.Orthographic,
            };
            // Points from the sun towards the scene, which is why the shader negates it and the
            // light camera steps back against it.
            var lightDirection = -Direction(55f, -35f);
            // Half the width of the light's square view, with room for the slanted angle. A level
            // 10 by 6 cells gives 10 * 0.75 + 2 = 9.5, so the map spans 19 units and a texel
            // covers about 0.019.
            var extent = MathF.Max(_boundsMax.X - _boundsMin.X, _boundsMax.Z - _boundsMin.Z) * 0.75f + 2f;
            var light = new Camera3D
            {
                Target = _centre,
                Position = _centre - lightDirection * 50f,
                Up = Vector3.UnitY,
                FovY = extent * 2f,
                Projection = CameraProjection.Orthographic,
            };
            // A uniform keeps its value in the shader program and the sun does not move, so
            // setting it once is enough.
            Rl.SetShaderValue(_lit.Shader, _locLightDirection, lightDirection, ShaderUniformDataType.Vec3);
            for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
            {
                timings.Begin(f);
                Rl.BeginDrawing();

                // The shadow map, drawn every frame.
                Rl.BeginTextureMode(_shadow);
                // The clear matters for depth, which it resets along with colour; the target has
                // no colour texture. Otherwise the last frame's depths would remain.
                Rl.ClearBackground(Color.White);
                Rl.BeginMode3D(light);
                // These matrices are the light's only between BeginMode3D and EndMode3D, so the
                // product is taken here and kept for the lit pass. View comes before projection in
                // raylib's multiply order.
                var lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
                foreach (var thing in _things)
                    Rl.DrawMesh(_meshes[thing.Mesh], _depth, thing.Transform);
                Rl.EndMode3D();
                Rl.EndTextureMode();

                Rl.DrawRectangleGradientV(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), new Color(150, 205, 175, 255), new Color(45, 95, 75, 255));
                Rl.BeginMode3D(camera);
                Rl.SetShaderValueMatrix(_lit.Shader, _locLightViewProjection, lightViewProjection);
                // DrawMesh binds a material's textures from slot 0 up, and the default material
                // has just its albedo texture, so slot 10 stays free. The slot must be active
                // before the texture is bound, and the sampler takes the slot number, not the
                // texture id.
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(_shadow.Depth.Id);
                Rl.SetShaderValue(_lit.Shader, _locShadowMap, 10, ShaderUniformDataType.Int);
                foreach (var thing in _things)
                {
                    // One material serves all things: DrawMesh uploads the albedo colour at each
                    // call, so it has to be set right before the draw.
                    _lit.Maps[(int)MaterialMapIndex.Albedo].Color = thing.Color;
                    Rl.DrawMesh(_meshes[thing.Mesh], _lit, thing.Transform);
                }
                Rl.EndMode3D();

                DrawOverlay(f);
                Rl.EndDrawing();
                timings.End(f);
            }
            timings.Report();
        }

        /// <summary>
        /// Unit vector for a height above the horizon and a turn from +Z towards +X: pitch 90 is
        /// straight up, and pitch 0 with yaw 0 is +Z.
        /// </summary>
        private static Vector3 Direction(float pitchDegrees, float yawDegrees)
        {
            var pitch = pitchDegrees * MathF.PI / 180f;
            var yaw = yawDegrees * MathF.PI / 180f;
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }

        private void Load()
        {
            _meshes[Cube] = Rl.GenMeshCube(1f, 1f, 1f);
            _meshes[Sphere] = Rl.GenMeshSphere(0.5f, 16, 32);
            _meshes[Cylinder] = CentredCylinder();
            var shader = Rl.LoadShaderFromMemory(LitVertex, LitFragment);
            _lit = Rl.LoadMaterialDefault();
            _lit.Shader = shader;
            _locLightDirection = Rl.GetShaderLocation(shader, "lightDirection");
            _locLightViewProjection = Rl.GetShaderLocation(shader, "lightViewProjection");
            _locShadowMap = Rl.GetShaderLocation(shader, "shadowMap");
            // A second default material has its own map array, so the colours written to _lit do
            // not reach it.
            _depth = Rl.LoadMaterialDefault();

            var fbo = Rlgl.LoadFramebuffer();
            // False asks for a texture rather than a renderbuffer, since the lit pass has to
            // sample it.
            var depth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // The colour texture is absent, but its width and height still count: BeginTextureMode
            // takes the viewport from them.
            _shadow = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
                Depth = new Texture2D { Id = depth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
            };
            // Loaded at 64 pixels, above the largest text drawn (48), so glyphs are scaled down
            // and the bilinear filter smooths them. Without the file, raylib's built-in font
            // stands in.
            _font = File.Exists(FontFile) ? Rl.LoadFontEx(FontFile, 64, null, 0) : Rl.GetFontDefault();
            Rl.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }

        // Raylib's cylinder stands on its base; the game's is centred.
        private static Mesh CentredCylinder()
        {
            var mesh = Rl.GenMeshCylinder(0.5f, 1f, 32);
            for (var i = 0; i < mesh.VertexCount; i++)
                mesh.Vertices[i * 3 + 1] -= 0.5f;
            // GenMeshCylinder has already uploaded the vertices, so the shift above changed just
            // the copy in main memory. Buffer 0 holds the positions, three floats a vertex.
            Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
            return mesh;
        }

        private void DrawOverlay(int frame)
        {
            // Size is read every frame because the window can be resized; the button and the pad
            // are placed from the right and bottom edges.
            var width = Rl.GetScreenWidth();
            var height = Rl.GetScreenHeight();
            var shade = new Color(30, 50, 45, 200);
            var cream = new Color(245, 235, 205, 255);
            var button = new Color(225, 210, 175, 255);
            var ink = new Color(60, 45, 30, 255);
            Rl.DrawRectangleRounded(new Rectangle(27, 24, 200, 73), 0.35f, 8, shade);
            Rl.DrawTextEx(_font, "1 - 1", new Vector2(46, 36), 48, 2, cream);
            Rl.DrawRectangleRounded(new Rectangle(27, 107, 200, 43), 0.35f, 8, shade);
            // Integer division changes the text once every 60 frames: frame 150 shows 2.
            Rl.DrawTextEx(_font, $"Steps {frame / 60}", new Vector2(46, 113), 28, 1, cream);
            Rl.DrawRectangleRounded(new Rectangle(width - 163, 13, 146, 51), 0.3f, 8, button);
            Rl.DrawTextEx(_font, "Menu", new Vector2(width - 118, 25), 26, 1, ink);
            var pad = new Vector2(width - 124, height - 156);
            // Offsets of 68 leave a gap of 4 between the 64-pixel pad buttons and the empty
            // centre.
            foreach (var (dx, dy, glyph) in new[] { (0, -68, "^"), (-68, 0, "<"), (68, 0, ">"), (0, 68, "v") })
            {
                Rl.DrawRectangleRounded(new Rectangle(pad.X + dx, pad.Y + dy, 64, 64), 0.25f, 8, button);
                Rl.DrawTextEx(_font, glyph, new Vector2(pad.X + dx + 24, pad.Y + dy + 16), 32, 1, ink);
            }
        }
    }
}

/// <summary>One cell of a level's grid: its column, its row from the bottom and its character.</summary>
internal readonly record struct Cell(int X, int Y, char Kind);

/// <summary>Reads the grid section of a level file: one character a cell, a space or '_' for a hole.</summary>
internal static class Grid
{
    public static List<Cell> Read(string path)
    {
        var rows = new List<string>();
        var inGrid = false;
        foreach (var raw in File.ReadAllLines(path))
        {
            var comment = raw.IndexOf("//", StringComparison.Ordinal);
            // Just the end is trimmed: leading spaces are holes that keep the later characters in
            // their columns.
            var line = (comment >= 0 ? raw[..comment] : raw).TrimEnd();
            if (line.StartsWith('['))
            {
                // Any line starting with '[' is a header, so a different section ends the grid.
                inGrid = line == "[grid]";
                continue;
            }
            // Empty lines are dropped and take up no row, so a row made wholly of holes has to
            // contain a '_'.
            if (inGrid && line.Length > 0)
                rows.Add(line);
        }
        var cells = new List<Cell>();
        for (var r = 0; r < rows.Count; r++)
        {
            for (var x = 0; x < rows[r].Length; x++)
            {
                var c = rows[r][x];
                if (c is not (' ' or '_'))
                    cells.Add(new Cell(x, rows.Count - 1 - r, c));
            }
        }
        return cells;
    }
}
