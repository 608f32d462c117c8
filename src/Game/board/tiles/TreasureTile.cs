using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>A finish tile shown as a chest; landing on it swings the lid open.</summary>
public class TreasureTile : FinishTile
{
    private const float LidAngle = 75f;

    internal SceneObject? _treasureLid;
    internal AbstractAudioAsset? _openSound;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        // Landing here completes the level, so the swing is not undone.
        StartRoutine(AnimateLid());
        return null;
    }

    private IEnumerator AnimateLid()
    {
        BoardAudio.Play(_openSound);
        if (!_treasureLid.IsAlive())
            yield break;
        var lid = _treasureLid.Transform;
        var start = lid.Rotation;
        var f = 0f;
        while (f < 1f)
        {
            lid.Rotation = start * Rotations.Euler(new Vector3(0f, 0f, LidAngle * f));
            yield return null;
            if (!_treasureLid.IsAlive())
                yield break;
            f = Animate.Step(f, 1f, Time.DeltaTime);
        }
    }
}
