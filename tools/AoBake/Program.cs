using Controllers;
using System.Numerics;
using Vellowick.Engine;

// Builds each level under content/levels headless, makes a distance field of its tiles' boxes, bakes ambient
// occlusion into the vertex colours of its meshes and prints, per level, how many meshes and vertices were baked
// and how dark the darkest and the average vertex came out. A check of the baker on our own meshes.
//   dotnet run --project tools/AoBake [-- LEVEL_FILE ...]

const int Resolution = 64;
const float DistanceScale = 8f;

var folder = ContentFolder.PathOf("levels");
var files = args.Length > 0
    ? args.ToList()
    : Directory.GetFiles(folder, "*" + LevelFile.Extension).Order(StringComparer.Ordinal).ToList();

using var quiet = new CapturingLogSink();
var failures = 0;
foreach (var file in files)
{
    using var host = new HeadlessGameHost();
    var load = LevelFile.Load(File.Exists(file) ? file : Path.Combine(folder, file));
    if (load.Level is not { } level)
    {
        Console.WriteLine($"FAIL {Path.GetFileName(file)}: does not load");
        failures++;
        continue;
    }
    var builder = LevelContent.Build(level);
    var root = builder.SceneObject;

    var renderers = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null).ToList();
    var boxes = renderers.Select(r => Bounds(r)).ToList();
    var min = boxes.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
    var max = boxes.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
    var centre = (min + max) / 2f;
    var size = max - min + new Vector3(1f);

    var baker = root.AddComponent<VertexAoBaker>(b =>
    {
        b._sdfTexture = SignedDistanceField.FromBoxes(boxes, centre, size, Resolution, DistanceScale);
        b._sdfCenter = centre;
        b._sdfScale = size;
        b._sdfDistScale = DistanceScale;
    });
    baker.Bake();

    var greys = baker.Gathered.SelectMany(d => d.MeshRenderer.Mesh!.Colors ?? []).Select(c => c.R).ToList();
    // The faces that look up are the ones a player sees; sides pressed against a neighbour rightly bake black.
    var tops = baker.Gathered.SelectMany(d =>
    {
        var mesh = d.MeshRenderer.Mesh!;
        return mesh.Colors!.Where((_, i) => Vector3.Normalize(Vector3.TransformNormal(mesh.Normals![i], d.LocalToWorld)).Y > 0.9f).Select(c => c.R);
    }).DefaultIfEmpty(0f).ToList();
    Console.WriteLine(greys.Count == 0
        ? $"FAIL {Path.GetFileName(file)}: nothing baked"
        : $"ok   {Path.GetFileName(file)}: {baker.Gathered.Count} meshes, {greys.Count} vertices; upward faces mean {tops.Average():0.00}, darkest {tops.Min():0.00}");
    if (greys.Count == 0)
        failures++;
}
return failures == 0 ? 0 : 1;

// A renderer's world box, from its mesh's corners (a primitive fills the unit box).
static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer renderer)
{
    var matrix = renderer.Transform.LocalToWorld;
    var lo = new Vector3(float.MaxValue);
    var hi = new Vector3(float.MinValue);
    var mesh = renderer.Mesh!;
    IEnumerable<Vector3> corners = mesh.Shape is null
        ? mesh.Vertices
        : from x in new[] { -0.5f, 0.5f } from y in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f } select new Vector3(x, y, z);
    foreach (var v in corners)
    {
        var p = Vector3.Transform(v, matrix);
        lo = Vector3.Min(lo, p);
        hi = Vector3.Max(hi, p);
    }
    return (lo, hi);
}
