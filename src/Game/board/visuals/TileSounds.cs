/*
 * Looks up named sounds in SoundCatalogue and stores them in the fields of tiles, boulders and the
 * board; it plays nothing itself. A tile first gets the sounds chosen by broad type, then one
 * switch adds those of its own kind, and last come the parts it may carry: a door, a treasure, a
 * boulder. The order matters, because a later step may replace an earlier choice. Tile fields are
 * overwritten on every call, while the board and the dart prefab keep a sound they already have.
 */
using Kestrove.Audio;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>Gives tiles, boulders and the board their sounds from the sound catalogue.</summary>
public static class TileSounds
{
    /// <summary>
    /// Indexed by world number, so the order is part of the meaning; a longer array extends the
    /// clamp in Assign by itself.
    /// </summary>
    private static readonly string[] StepByWorld = ["Step", "SnowStep", "SandStep"];

    /// <summary>
    /// An out-of-range world is clamped, not rejected: -1 gives "Step" and 7 gives "SandStep".
    /// </summary>
    public static void Assign(Tile tile, int world)
    {
        ArgumentNullException.ThrowIfNull(tile);
        tile.stepOnSound = tile switch
        {
            // A glide has its loop, so the cells it passes say nothing; a spring twangs at every bounce.
            GlideTile or GlideCrumbleTile => null,
            JumpTile => SoundCatalogue.Get("Spring"),
            ToggleButton => SoundCatalogue.Get("ButtonPress"),
            _ => SoundCatalogue.Get(StepByWorld[Math.Clamp(world, 0, StepByWorld.Length - 1)]),
        };
        tile.coinPickupSfx = SoundCatalogue.Get("Coin");
        tile._absorbSound = SoundCatalogue.Get("BoulderSink");
        tile._deathSound = tile switch
        {
            LavaTile => SoundCatalogue.Get("LavaDeath"),
            DangerTile or FloorTile => SoundCatalogue.Get("FallDeath"),
            _ => null,
        };
        switch (tile)
        {
            case FloorTile:
                tile.stepOffSound = SoundCatalogue.Get("Crumble");
                break;
            case GlideTile glide:
                glide.SetGlideLoop(SoundCatalogue.Get<LoopAudioAsset>("GlideLoop"));
                break;
            case HoldButton:
                // Only a hold button lets go audibly: a toggle button's plate is already back, a timer's lets go later.
                tile.stepOffSound = SoundCatalogue.Get("ButtonRelease");
                break;
            // A spike tile without a TileSpike fails the guard, matches no case and gets no
            // raising sound.
            case SpikeTile when tile.GetComponent<TileSpike>() is { } spikes:
                spikes.ToggleSound = SoundCatalogue.Get("SpikeRaise");
                break;
            case TorchTile torch:
                torch.SetTorchLoop(SoundCatalogue.Get<LoopAudioAsset>("TorchLoop"));
                break;
            case FlameTrapTile flame:
                flame._flamethrowerLoop = SoundCatalogue.Get<LoopAudioAsset>("FlameLoop");
                break;
            case PathTile track:
                track._bladeLoop = SoundCatalogue.Get<LoopAudioAsset>("BladeLoop");
                // The first switch gave this button the world's footstep, "SnowStep" in world 1
                // for example; the press replaces it, so this must run after that switch.
                if (track is PathTileButton)
                    tile.stepOnSound = SoundCatalogue.Get("ButtonPress");
                break;
            case WindTrapTile wind:
                wind._pushSound = SoundCatalogue.Get("WindPush");
                break;
            case DartTrapTile dart:
                dart._shootSound = SoundCatalogue.Get("DartShoot");
                dart._stoneImpact = SoundCatalogue.Get("DartHitStone");
                dart._fleshImpact = SoundCatalogue.Get("DartHitFlesh");
                dart._iceImpact = SoundCatalogue.Get("DartHitIce");
                // This writes to the prefab, which BuildDartTrap shares between traps, so the
                // first trap to arrive fills it and later ones leave it alone.
                if (dart.dartPrefab.IsAlive() && dart.dartPrefab.GetComponentInChildren<Arrow>(includeInactive: true) is { } arrow
                    && !arrow._lightSound.IsAlive())
                    arrow._lightSound = SoundCatalogue.Get("DartLight");
                break;
        }
        // Checked outside the switch, so a tile that matched a case above still gets its door
        // sound.
        if (tile.GetComponentInChildren<DoorAnimator>(includeInactive: true) is { } exit)
            exit._openSfx = SoundCatalogue.Get("DoorOpen");
        if (tile is TreasureTile treasure)
            treasure._openSound = SoundCatalogue.Get("TreasureOpen");
        if (tile.boulderObject.IsAlive() && tile.boulderObject.GetComponent<BoulderFx>() is { } fx)
            AssignBoulder(fx);
    }

    public static void AssignBoulder(BoulderFx fx)
    {
        fx._boulderPushSfx = SoundCatalogue.Get("BoulderPush");
        fx._boulderBlockedSfx = SoundCatalogue.Get("BoulderBlocked");
    }

    /// <summary>The board's own sounds, where the scene left them unset.</summary>
    public static void Assign(Board board)
    {
        board._gameOverSound ??= SoundCatalogue.Get("GameOver");
        // The same catalogue entry that danger and floor tiles use for their deaths.
        board._fallingDeathSound ??= SoundCatalogue.Get("FallDeath");
    }
}
