using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// Turns the character's model smoothly towards its facing, which the board announces with every step, turn
/// and state change, and shows what the glide and spring tiles announce: streaks behind the character while it
/// glides, a squash at every spring bounce. The other poses of the model come with the engine's animator; until
/// then the turn alone tells the facing.
/// </summary>
public sealed class CharacterVisual3D : Component
{
    /// <summary>How long the squash of a spring bounce lasts, in seconds.</summary>
    private const float SquashDuration = 0.25f;

    /// <summary>Turning speed towards the facing, degrees per second.</summary>
    public float _rotationSpeed = 100f;

    /// <summary>Shown while the character glides.</summary>
    public SceneObject? glideStreaks;

    private Vector3 _targetLookDirection = Vector3.UnitZ;
    private Vector3 _restScale = Vector3.One;
    private float _squash = 1f;

    /// <summary>The facing being turned to.</summary>
    public Vector3 TargetLookDirection => _targetLookDirection;

    /// <summary>The glide pose is on (between a glide start and its stop).</summary>
    public bool Gliding { get; private set; }

    /// <summary>How many spring bounces the model has shown.</summary>
    public int SpringJumps { get; private set; }

    protected override void OnCreated()
    {
        _restScale = Transform.LocalScale;
        ShowGlide();
    }

    protected override void OnEnabled()
    {
        Board.OnAnimateDirection += OnAnimateDirection;
        JumpTile.OnAnimateDirection += OnAnimateDirection;
        JumpTile.OnSpringJump += OnSpringJump;
        GlideTile.OnGlideStart += OnGlideStart;
        GlideCrumbleTile.OnGlideStart += OnGlideStart;
        GlideTile.OnGlideStop += OnGlideEnd;
        GlideCrumbleTile.OnGlideStop += OnGlideEnd;
    }

    protected override void OnDisabled()
    {
        Board.OnAnimateDirection -= OnAnimateDirection;
        JumpTile.OnAnimateDirection -= OnAnimateDirection;
        JumpTile.OnSpringJump -= OnSpringJump;
        GlideTile.OnGlideStart -= OnGlideStart;
        GlideCrumbleTile.OnGlideStart -= OnGlideStart;
        GlideTile.OnGlideStop -= OnGlideEnd;
        GlideCrumbleTile.OnGlideStop -= OnGlideEnd;
    }

    public void OnAnimateDirection(Direction direction, Board.PlayerState playerState, bool animationChanged)
    {
        _ = animationChanged;
        _targetLookDirection = GetMoveDirection(direction);
        // A character that stands is not gliding, whatever ended its move.
        if (playerState == Board.PlayerState.Standing && Gliding)
            OnGlideEnd();
    }

    public void OnGlideStart()
    {
        Gliding = true;
        ShowGlide();
    }

    public void OnGlideEnd()
    {
        Gliding = false;
        ShowGlide();
    }

    public void OnSpringJump()
    {
        SpringJumps++;
        _squash = 0f;
    }

    private void ShowGlide()
    {
        if (glideStreaks.IsAlive())
            glideStreaks.SetActive(Gliding);
    }

    protected override void OnUpdate()
    {
        var target = Rotations.LookRotation(_targetLookDirection, Vector3.UnitY);
        var current = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
        Transform.Rotation = angle == 0f
            ? target
            : Rotations.SlerpUnclamped(current, target, MathF.Min(1f, _rotationSpeed * Time.DeltaTime / angle));

        if (_squash < 1f)
        {
            _squash = MathF.Min(1f, _squash + Time.DeltaTime / SquashDuration);
            // Squat as the bounce begins, stretch a little on the way up, then the rest shape.
            var s = MathF.Sin(_squash * MathF.PI);
            var height = _squash < 0.4f ? 1f - 0.22f * MathF.Sin(_squash / 0.4f * MathF.PI) : 1f + 0.08f * s;
            Transform.LocalScale = new Vector3(_restScale.X / MathF.Sqrt(height), _restScale.Y * height, _restScale.Z / MathF.Sqrt(height));
            if (_squash >= 1f)
                Transform.LocalScale = _restScale;
        }
    }

    /// <summary>The world direction a move faces.</summary>
    public static Vector3 GetMoveDirection(Direction moveDirection) => moveDirection switch
    {
        Direction.Up => new Vector3(0f, 0f, 1f),
        Direction.Down => new Vector3(0f, 0f, -1f),
        Direction.Left => new Vector3(-1f, 0f, 0f),
        Direction.Right => new Vector3(1f, 0f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(moveDirection), moveDirection, null),
    };

    /// <summary>The move whose direction is nearest to a world vector.</summary>
    public static Direction GetMoveDirection(Vector3 v)
    {
        var ax = MathF.Abs(v.X);
        var az = MathF.Abs(v.Z);
        if (ax > az)
            return v.X > 0f ? Direction.Right : Direction.Left;
        if (ax < az)
            return v.Z > 0f ? Direction.Up : Direction.Down;
        Log.Error($"No Direction case for {v}");
        return Direction.Up;
    }
}

/// <summary>The character and the secret coin, built from primitives.</summary>
public static class CharacterModel
{
    private static readonly Color Coat = Colours.Coat;
    private static readonly Color Skin = new(0.96f, 0.78f, 0.6f);
    private static readonly Color Nose = new(0.93f, 0.62f, 0.48f);
    private static readonly Color Eye = new(0.08f, 0.07f, 0.1f);
    private static readonly Color Hat = new(0.33f, 0.21f, 0.12f);
    private static readonly Color Band = Colours.Gold;
    private static readonly Color Pack = new(0.45f, 0.33f, 0.2f);
    private static readonly Color StreakColor = new(0.86f, 0.96f, 1f, 0.9f);

    /// <summary>How fast the model turns to a new facing: a quarter turn in an eighth of a second.</summary>
    public const float TurnSpeed = 720f;

    /// <summary>
    /// A compact explorer facing +z: a coat, a head with eyes and a nose, a hat whose brim juts forward and a pack
    /// on the back, so the facing reads from any side.
    /// </summary>
    public static SceneObject CreateTemplate() => Build(SceneObject.CreateTemplate("Player"));

    /// <summary>The character as a live object (for a board that has no template).</summary>
    public static SceneObject Create() => Build(new SceneObject("Player"));

    private static SceneObject Build(SceneObject player)
    {
        var body = Primitives.Create(PrimitiveShape.Capsule, "Body", Coat, player);
        body.Transform.LocalPosition = new Vector3(0f, 0.27f, 0f);
        body.Transform.LocalScale = new Vector3(0.78f, 0.5f, 0.7f);
        var belt = Primitives.Create(PrimitiveShape.Cylinder, "Belt", Hat, player);
        belt.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        belt.Transform.LocalScale = new Vector3(0.39f, 0.05f, 0.34f);

        var head = Primitives.Create(PrimitiveShape.Sphere, "Head", Skin, player);
        head.Transform.LocalPosition = new Vector3(0f, 0.66f, 0f);
        head.Transform.LocalScale = new Vector3(0.34f, 0.32f, 0.32f);
        var nose = Primitives.Create(PrimitiveShape.Sphere, "Nose", Nose, player);
        nose.Transform.LocalPosition = new Vector3(0f, 0.63f, 0.17f);
        nose.Transform.LocalScale = new Vector3(0.09f, 0.08f, 0.1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Primitives.Create(PrimitiveShape.Sphere, "Eye", Eye, player);
            eye.Transform.LocalPosition = new Vector3(side * 0.075f, 0.7f, 0.145f);
            eye.Transform.LocalScale = new Vector3(0.055f, 0.065f, 0.04f);
        }

        var brim = Primitives.Create(PrimitiveShape.Cylinder, "Brim", Hat, player);
        brim.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.04f);
        brim.Transform.LocalScale = new Vector3(0.46f, 0.025f, 0.5f);
        var crown = Primitives.Create(PrimitiveShape.Cylinder, "Crown", Hat, player);
        crown.Transform.LocalPosition = new Vector3(0f, 0.87f, -0.01f);
        crown.Transform.LocalScale = new Vector3(0.26f, 0.13f, 0.26f);
        var band = Primitives.Create(PrimitiveShape.Cylinder, "HatBand", Band, player);
        band.Transform.LocalPosition = new Vector3(0f, 0.83f, -0.01f);
        band.Transform.LocalScale = new Vector3(0.27f, 0.03f, 0.27f);

        var pack = Primitives.Create(PrimitiveShape.Cube, "Pack", Pack, player);
        pack.Transform.LocalPosition = new Vector3(0f, 0.36f, -0.17f);
        pack.Transform.LocalScale = new Vector3(0.24f, 0.26f, 0.1f);

        var streaks = BuildGlideStreaks(player);
        player.AddComponent<CharacterVisual3D>(v =>
        {
            v._rotationSpeed = TurnSpeed;
            v.glideStreaks = streaks;
        });
        return player;
    }

    /// <summary>Pale streaks trailing behind the character (-z) at its feet, shown while it glides.</summary>
    private static SceneObject BuildGlideStreaks(SceneObject player)
    {
        var streaks = player.CreateChild("GlideStreaks");
        var lanes = new[] { (-0.24f, 0.08f, 0.5f), (0.24f, 0.12f, 0.42f), (-0.1f, 0.34f, 0.34f), (0.12f, 0.26f, 0.46f) };
        foreach (var (x, y, length) in lanes)
        {
            var streak = Primitives.Create(PrimitiveShape.Cube, "Streak", StreakColor, streaks, ShaderKind.Transparent);
            streak.Transform.LocalPosition = new Vector3(x, y, -0.3f - length / 2f);
            streak.Transform.LocalScale = new Vector3(0.045f, 0.045f, length);
            streak.GetComponent<Renderer>()!.CastShadows = false;
        }
        streaks.SetActive(false);
        return streaks;
    }

    /// <summary>The secret coin: a wide coin with a star on both faces; the board gives it its dark colours.</summary>
    public static SceneObject CreateSecretCoin(bool template = false)
    {
        var coin = template ? SceneObject.CreateTemplate("SecretCoin") : new SceneObject("SecretCoin");
        var face = Primitives.Create(PrimitiveShape.Cylinder, "Face", WorldPalette.Gold, coin);
        face.Transform.LocalScale = new Vector3(0.42f, 0.07f, 0.42f);
        for (var i = 0; i < 2; i++)
        {
            var star = Primitives.Create(PrimitiveShape.Cube, "Star", WorldPalette.Gold, face);
            star.Transform.LocalScale = new Vector3(0.45f, 1.3f, 0.45f);
            star.Transform.LocalRotation = Rotations.Euler(0f, 45f * i, 0f);
        }
        face.AddComponent<CoinSpin>(s => s.speed = 0.5f);
        return coin;
    }
}
