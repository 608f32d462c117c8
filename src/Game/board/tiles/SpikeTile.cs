using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A floor with spikes that buttons raise and lower: every switch flips them, whatever the button sends. While they
/// are up (<see cref="lethal"/>) a character that lands here dies, and spikes that rise under a standing
/// character kill it. A boulder resting on the lowered spikes holds them down: the switches that arrive meanwhile
/// are kept (two cancel out) and carried out when the boulder is pushed off.
/// </summary>
public class SpikeTile : Tile, IToggleable
{
    /// <summary>The spikes are up.</summary>
    public bool lethal = true;

    /// <summary>A switch arrived while a boulder rested here and waits for the boulder to leave.</summary>
    public bool queueAnimation;

    /// <summary>One base material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    /// <summary>The base whose renderer shows the tint.</summary>
    public SceneObject? _spikeBase;

    public override bool Enterable => true;

    private TileSpike? Visual => GetComponentInChildren<TileSpike>(includeInactive: true);

    public void Toggle(bool state)
    {
        if (hasBoulder)
        {
            var queued = queueAnimation;
            Board.Instance.AddUndoAction(() => queueAnimation = queued);
            queueAnimation = !queueAnimation;
            return;
        }
        Flip();
        var board = Board.Instance;
        if (lethal && board.GetPlayerPosition() == Position)
            board.GameOver(this);
    }

    /// <summary>A push of the boulder resting here starts: a switch that waited for it is carried out.</summary>
    public void BoulderPushedOff()
    {
        if (!queueAnimation)
            return;
        Board.Instance.AddUndoAction(() => queueAnimation = true);
        queueAnimation = false;
        // The character cannot stand here: the boulder has only just started to leave.
        Flip();
    }

    /// <summary>Flips the spikes, animated; undoable, the undo showing the old state at once.</summary>
    private void Flip()
    {
        var before = lethal;
        Board.Instance.AddUndoAction(() =>
        {
            lethal = before;
            Visual?.SetSpikeActive(lethal, instant: true);
        });
        lethal = !lethal;
        Visual?.SetSpikeActive(lethal);
    }

    public void Tint(TileTint tint)
    {
        if (_spikeBase.IsAlive() && _spikeBase.GetComponent<Renderer>() is { } renderer)
            TintRenderer(renderer, tintMats, tint, "_Tint");
        ShowTintSymbol(tint);
    }

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        if (lethal)
            Board.Instance.GameOver(this);
        return null;
    }
}
