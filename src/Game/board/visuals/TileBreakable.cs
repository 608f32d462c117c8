using System.Collections;
using System.Numerics;
using Controllers;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

/// <summary>
/// The block of a crumbling floor: three pieces that together make the whole block, crack apart when the
/// character lands and fall away when it leaves. Every change registers its undo, so undoing a move puts the
/// pieces back exactly as they were before it.
/// </summary>
public sealed class TileBreakable : Component
{
    /// <summary>Where the pieces' pivots sit in the whole block, below the component's position.</summary>
    public static readonly Vector3 WholeOffset = new(0f, -0.6f, 0f);

    private static readonly Vector3[] CrackOffsets =
    [
        new(0.05f, -0.01f - 0.6f, 0f),
        new(0f, -0.01f - 0.6f, -0.05f),
        new(-0.03f, -0.15f - 0.6f, 0.03f),
    ];

    private static readonly float[] FallDelays = [0f, 0.01f, 0.015f];

    public SceneObject? _piece1;
    public SceneObject? _piece2;
    public SceneObject? _piece3;

    private SceneObject?[] Pieces => [_piece1, _piece2, _piece3];

    protected override void OnFirstRun() => ResetBlock();

    /// <summary>Puts the pieces back into the whole block.</summary>
    [Button]
    public void ResetBlock()
    {
        StopAllRoutines();
        foreach (var piece in Pieces)
        {
            if (!piece.IsAlive())
                continue;
            piece.Transform.Position = Transform.Position + WholeOffset;
            piece.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Cracks the block: the pieces shift apart a little and the third sinks.</summary>
    [Button]
    public void TriggerLanding()
    {
        var pieces = Pieces;
        var before = new Vector3[3];
        for (var i = 0; i < 3; i++)
            before[i] = pieces[i].IsAlive() ? pieces[i]!.Transform.Position : default;
        Board.Instance.AddUndoAction(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                if (pieces[i].IsAlive())
                    pieces[i]!.Transform.Position = before[i];
            }
        });
        for (var i = 0; i < 3; i++)
        {
            if (pieces[i].IsAlive())
                pieces[i]!.Transform.Position = Transform.Position + CrackOffsets[i];
        }
    }

    /// <summary>Makes the pieces fall away, one after another.</summary>
    [Button]
    public void TriggerTakeOff()
    {
        var pieces = Pieces;
        for (var i = 0; i < 3; i++)
        {
            if (pieces[i].IsAlive())
                StartRoutine(Fall(pieces[i]!, FallDelays[i]));
        }
        // Registered after the pieces' own, so an undo first stops the falls and then puts the pieces back.
        Board.Instance.AddUndoAction(StopAllRoutines);
    }

    /// <summary>
    /// One piece falls 10 below where it was, turning to a random rotation, faster as it goes (about 1.1 seconds);
    /// a delayed piece starts part of the way through its curve.
    /// </summary>
    private IEnumerator Fall(SceneObject piece, float delay)
    {
        var startTime = Time.Now + delay;
        var start = piece.Transform.Position;
        var end = start - new Vector3(0f, 10f, 0f);
        var startRotation = piece.Transform.Rotation;
        var endRotation = RandomRotation();
        Board.Instance.AddUndoAction(() =>
        {
            if (!piece.IsAlive())
                return;
            piece.Transform.Position = start;
            piece.Transform.Rotation = startRotation;
        });
        var f = 0f;
        var first = true;
        while (true)
        {
            if (!first)
                f += Time.DeltaTime * (f + 0.5f);
            first = false;
            if (f >= 1f || !piece.IsAlive())
                yield break;
            if (Time.Now >= startTime)
            {
                var t = Math.Clamp(f, 0f, 1f);
                piece.Transform.Position = start + (end - start) * t;
                piece.Transform.Rotation = Rotations.Lerp(startRotation, endRotation, t);
            }
            yield return null;
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    private static Quaternion RandomRotation()
    {
        var u1 = Rand.Value;
        var u2 = Rand.Value * MathF.Tau;
        var u3 = Rand.Value * MathF.Tau;
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
