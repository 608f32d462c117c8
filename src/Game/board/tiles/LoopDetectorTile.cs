using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A pillar that measures how far the character has walked round it: after every step that changes the
/// character's cell it adds the signed angle the character turned about its cell. Once the sum reaches three
/// full turns either way it places the level's secret coin. Its spiral shows the progress through the material
/// value "_Loops". Every step's change is undoable.
/// </summary>
public class LoopDetectorTile : Tile
{
    /// <summary>Three full turns, in degrees.</summary>
    public const double SecretTurns = 1080.0;

    /// <summary>The name of the spiral's progress value.</summary>
    public const string LoopsProperty = "_Loops";

    /// <summary>
    /// How far short of three turns still counts as three: the angles of a walk round the pillar add up to its
    /// turns only up to rounding, and three laps walked are three laps.
    /// </summary>
    private const double Tolerance = 1e-6;

    /// <summary>The spiral's material; its <see cref="LoopsProperty"/> shows the progress.</summary>
    public Material? _spiralMaterial;

    private Vector2 _lastPlayerPosition;

    /// <summary>The signed sum of turned angles in degrees; counterclockwise (x right, y up) is positive.</summary>
    private double _loops;

    private Action? _onMove;

    public override bool Enterable => false;

    public double Loops => _loops;

    protected override void OnCreated()
    {
        if (!_spiralMaterial.IsAlive())
            _spiralMaterial = GetComponent<LoopSpiral>()?.Spiral;
    }

    /// <summary>Starts counting afresh from the character's start cell (at every load of the level).</summary>
    public void Init(Vector2 startPosition)
    {
        _lastPlayerPosition = startPosition;
        _onMove ??= OnMove;
        Board.AfterSingleMove -= _onMove;
        Board.AfterSingleMove += _onMove;
        _loops = 0;
        UpdateVisuals();
    }

    protected override void OnDestroyed()
    {
        if (_onMove is not null)
            Board.AfterSingleMove -= _onMove;
    }

    /// <summary>After every step: the angle the character's cell turned about this cell, added to the sum.</summary>
    public void OnMove()
    {
        var board = Board.Instance;
        var cell = board.GetPlayerPosition();
        var p = new Vector2(cell.X, cell.Y);
        // A bump or a stumble turned nothing: nothing to count and nothing to take back.
        if (p == _lastPlayerPosition)
            return;
        var loops = _loops;
        var last = _lastPlayerPosition;
        board.AddUndoAction(() =>
        {
            _loops = loops;
            _lastPlayerPosition = last;
            UpdateVisuals();
        });

        _loops += SignedAngle(_lastPlayerPosition - new Vector2(Position.X, Position.Y), p - new Vector2(Position.X, Position.Y));
        _lastPlayerPosition = p;
        if (Math.Abs(_loops) >= SecretTurns - Tolerance)
            Secrets.SpawnSecret();
        UpdateVisuals();
    }

    /// <summary>The angle from u to v in degrees, counterclockwise positive; 0 when either has no length.</summary>
    public static double SignedAngle(Vector2 u, Vector2 v)
    {
        var root = Math.Sqrt((double)u.LengthSquared() * v.LengthSquared());
        if (root < 1e-15)
            return 0;
        var cos = Math.Clamp(((double)u.X * v.X + (double)u.Y * v.Y) / root, -1.0, 1.0);
        var angle = Math.Acos(cos) * (180.0 / Math.PI);
        var cross = (double)u.X * v.Y - (double)u.Y * v.X;
        return cross >= 0 ? angle : -angle;
    }

    /// <summary>The spiral's progress: nothing for the first half turn, then one unit per further full turn, negative counterclockwise.</summary>
    public static float Progress(double loops) => loops switch
    {
        > 180 => (float)((180 - loops) / 360),
        < -180 => (float)((-180 - loops) / 360),
        _ => 0f,
    };

    public void UpdateVisuals()
    {
        if (_spiralMaterial.IsAlive())
            _spiralMaterial.SetFloat(LoopsProperty, Progress(_loops));
    }
}
