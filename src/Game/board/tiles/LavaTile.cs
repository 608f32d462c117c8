using System.Numerics;
using Vellowick.Engine;

namespace Tiles;

/// <summary>A danger tile with a lava look; every lava tile of the run draws with one shared material.</summary>
public class LavaTile : DangerTile
{
    private const string WorldUvOffset = "_WorldUvOffset";

    /// <summary>The one material every lava tile draws with; made by the first lava tile and kept for the run.</summary>
    public static Material? LavaMaterialInstance;

    /// <summary>The offset applied when the shared material is made.</summary>
    public static Vector3 StartLavaOffset;

    /// <summary>The lava surface.</summary>
    internal Renderer? _lavaRenderer;

    internal static new void ResetStatics()
    {
        LavaMaterialInstance = null;
        StartLavaOffset = Vector3.Zero;
    }

    /// <summary>Sets the lava texture offset of the shared material, or the one it will be made with.</summary>
    public static void SetLavaOffset(Vector3 offset)
    {
        if (LavaMaterialInstance.IsAlive())
            LavaMaterialInstance.SetVector(WorldUvOffset, new Vector4(offset, 0f));
        else
            StartLavaOffset = offset;
    }

    protected override void OnCreated()
    {
        if (!_lavaRenderer.IsAlive())
        {
            Log.Warning($"Lava tile '{Name}' has no lava surface renderer.");
            return;
        }
        if (!LavaMaterialInstance.IsAlive())
        {
            var source = _lavaRenderer.SharedMaterial;
            LavaMaterialInstance = source.IsAlive() ? new Material(source) : new Material("Lava", Colours.LavaHot);
            LavaMaterialInstance.SetVector(WorldUvOffset, new Vector4(StartLavaOffset, 0f));
        }
        _lavaRenderer.SharedMaterial = LavaMaterialInstance;
    }
}
