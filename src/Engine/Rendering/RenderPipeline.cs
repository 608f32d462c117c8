using System.Runtime.CompilerServices;

namespace Vellowick.Engine;

/// <summary>
/// The render pipeline's default materials, one set per world, made on first use: white lit for meshes, unlit for
/// lines, 2D and the interface, transparent for particles. It has no overdraw view, so that one is absent.
/// </summary>
public sealed class RenderPipeline
{
    private static readonly ConditionalWeakTable<World, RenderPipeline> Table = [];

    public static RenderPipeline Current => Table.GetValue(World.Current, static _ => new RenderPipeline());

    public Material? DefaultMaterial { get; set; } = new("DefaultMaterial", Color.White);

    public Material? DefaultLineMaterial { get; set; } = new("DefaultLineMaterial", Color.White, ShaderKind.Unlit);

    public Material? DefaultParticleMaterial { get; set; } = new("DefaultParticleMaterial", Color.White, ShaderKind.Transparent);

    public Material? Default2DMaterial { get; set; } = new("Default2DMaterial", Color.White, ShaderKind.Unlit);

    public Material? DefaultUiMaterial { get; set; } = new("DefaultUIMaterial", Color.White, ShaderKind.Unlit);

    public Material? DefaultUiOverdrawMaterial { get; set; }
}
