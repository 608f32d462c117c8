using System.Runtime.CompilerServices;

namespace Vellowick.Engine.UI;

/// <summary>The interface's bookkeeping for one world: its canvases, selectables and event systems.</summary>
internal sealed class UiWorld
{
    private static readonly ConditionalWeakTable<World, UiWorld> Table = [];

    public readonly List<Canvas> Canvases = [];
    public readonly List<Selectable> Selectables = [];
    public readonly List<EventSystem> EventSystems = [];

    /// <summary>Filled by <see cref="Canvas.RootsInDrawOrder"/> each time it is asked.</summary>
    public readonly List<Canvas> RootsInDrawOrder = [];

    public static UiWorld Current => Table.GetValue(World.Current, static _ => new UiWorld());
}
