using System.Numerics;
using Vellowick.Engine;

/// <summary>
/// The character and the secret coin, built from primitives. The character is a rig of six bones (the whole
/// figure, the head, two arms, two feet) that its animator poses: idle, the two steps, glide, spring jump, push,
/// trip, fall and the cheer of a finished level.
/// </summary>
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

    // The bones, in the animator's order.
    private const int Figure = 0;
    private const int Head = 1;
    private const int ArmL = 2;
    private const int ArmR = 3;
    private const int FootL = 4;
    private const int FootR = 5;

    /// <summary>
    /// A compact explorer facing +z: a coat, a head with eyes and a nose, a hat whose brim juts forward, a pack on
    /// the back, arms and boots, so the facing and the poses read from any side.
    /// </summary>
    public static SceneObject CreateTemplate() => Build(SceneObject.CreateTemplate("Player"));

    /// <summary>The character as a live object (for a board that has no template).</summary>
    public static SceneObject Create() => Build(new SceneObject("Player"));

    private static SceneObject Build(SceneObject player)
    {
        var figure = player.CreateChild("Figure");
        var body = Primitives.Create(PrimitiveShape.Capsule, "Body", Coat, figure);
        body.Transform.LocalPosition = new Vector3(0f, 0.27f, 0f);
        body.Transform.LocalScale = new Vector3(0.78f, 0.5f, 0.7f);
        var belt = Primitives.Create(PrimitiveShape.Cylinder, "Belt", Hat, figure);
        belt.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        belt.Transform.LocalScale = new Vector3(0.39f, 0.05f, 0.34f);
        var pack = Primitives.Create(PrimitiveShape.Cube, "Pack", Pack, figure);
        pack.Transform.LocalPosition = new Vector3(0f, 0.36f, -0.17f);
        pack.Transform.LocalScale = new Vector3(0.24f, 0.26f, 0.1f);

        // The head turns about the neck.
        var head = figure.CreateChild("HeadBone");
        head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var face = Primitives.Create(PrimitiveShape.Sphere, "Head", Skin, head);
        face.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        face.Transform.LocalScale = new Vector3(0.34f, 0.32f, 0.32f);
        var nose = Primitives.Create(PrimitiveShape.Sphere, "Nose", Nose, head);
        nose.Transform.LocalPosition = new Vector3(0f, 0.13f, 0.17f);
        nose.Transform.LocalScale = new Vector3(0.09f, 0.08f, 0.1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Primitives.Create(PrimitiveShape.Sphere, "Eye", Eye, head);
            eye.Transform.LocalPosition = new Vector3(side * 0.075f, 0.2f, 0.145f);
            eye.Transform.LocalScale = new Vector3(0.055f, 0.065f, 0.04f);
        }
        var brim = Primitives.Create(PrimitiveShape.Cylinder, "Brim", Hat, head);
        brim.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.04f);
        brim.Transform.LocalScale = new Vector3(0.46f, 0.025f, 0.5f);
        var crown = Primitives.Create(PrimitiveShape.Cylinder, "Crown", Hat, head);
        crown.Transform.LocalPosition = new Vector3(0f, 0.37f, -0.01f);
        crown.Transform.LocalScale = new Vector3(0.26f, 0.13f, 0.26f);
        var band = Primitives.Create(PrimitiveShape.Cylinder, "HatBand", Band, head);
        band.Transform.LocalPosition = new Vector3(0f, 0.33f, -0.01f);
        band.Transform.LocalScale = new Vector3(0.27f, 0.03f, 0.27f);

        // Arms hang from the shoulders; boots stand under the coat, their toes showing in front.
        var arms = new SceneObject[2];
        var feet = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var arm = figure.CreateChild(i == 0 ? "ArmL" : "ArmR");
            arm.Transform.LocalPosition = new Vector3(side * 0.38f, 0.42f, 0f);
            var sleeve = Primitives.Create(PrimitiveShape.Capsule, "Sleeve", Coat, arm);
            sleeve.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
            sleeve.Transform.LocalScale = new Vector3(0.15f, 0.3f, 0.15f);
            var hand = Primitives.Create(PrimitiveShape.Sphere, "Hand", Skin, arm);
            hand.Transform.LocalPosition = new Vector3(0f, -0.28f, 0f);
            hand.Transform.LocalScale = Vector3.One * 0.12f;
            arms[i] = arm;

            var foot = figure.CreateChild(i == 0 ? "FootL" : "FootR");
            foot.Transform.LocalPosition = new Vector3(side * 0.12f, 0f, 0.02f);
            var boot = Primitives.Create(PrimitiveShape.Sphere, "Boot", Hat, foot);
            boot.Transform.LocalPosition = new Vector3(0f, 0.04f, 0.12f);
            boot.Transform.LocalScale = new Vector3(0.14f, 0.08f, 0.2f);
            feet[i] = foot;
        }

        var streaks = BuildGlideStreaks(player);
        var animator = player.AddComponent<Animator>(a =>
        {
            a.Bones = [figure.Transform, head.Transform, arms[0].Transform, arms[1].Transform, feet[0].Transform, feet[1].Transform];
            a.Graph = Graph;
        });
        player.AddComponent<CharacterVisual3D>(v =>
        {
            v._animator = animator;
            v._rotationSpeed = TurnSpeed;
            v.glideStreaks = streaks;
        });
        return player;
    }

    // ------------------------------------------------------------------ poses

    /// <summary>The character's states and how it goes between them; times are animation time (five to a second).</summary>
    public static readonly AnimatorGraph Graph = new()
    {
        Entry = "Idle",
        States =
        [
            new AnimationState { Name = "Idle", Length = 10f, Pose = Idle },
            new AnimationState { Name = "Step1", Length = 1f, Loop = false, Next = "Idle", Pose = (t, p) => Step(t, p, left: true) },
            new AnimationState { Name = "Step2", Length = 1f, Loop = false, Next = "Idle", Pose = (t, p) => Step(t, p, left: false) },
            new AnimationState { Name = "Glide", Length = 4f, Pose = Glide },
            new AnimationState { Name = "Jump", Length = 1.5f, Loop = false, Next = "Idle", Pose = Jump },
            new AnimationState { Name = "Push", Length = 3f, Pose = Push },
            new AnimationState { Name = "Trip", Length = 2.5f, Loop = false, Next = "Idle", Pose = Trip },
            new AnimationState { Name = "Fall", Length = 2f, Pose = Fall },
            new AnimationState { Name = "Victory", Length = 4f, Pose = Victory },
        ],
        Transitions =
        [
            new AnimationTransition { To = "Fall", Bool = CharacterVisual3D.Falling, Blend = 0.4f },
            new AnimationTransition { From = "Fall", To = "Idle", Bool = CharacterVisual3D.Falling, BoolValue = false, Blend = 0.4f },
            new AnimationTransition { To = "Victory", Bool = CharacterVisual3D.Victory, Blend = 1f },
            new AnimationTransition { From = "Victory", To = "Idle", Bool = CharacterVisual3D.Victory, BoolValue = false },
            new AnimationTransition { To = "Glide", Bool = CharacterVisual3D.Gliding, Blend = 0.5f },
            new AnimationTransition { From = "Glide", To = "Idle", Bool = CharacterVisual3D.Gliding, BoolValue = false },
            new AnimationTransition { To = "Jump", Trigger = CharacterVisual3D.SpringJump, Blend = 0.2f, Restart = true },
            new AnimationTransition { To = "Step1", Trigger = CharacterVisual3D.Step1, Blend = 0.3f, Restart = true },
            new AnimationTransition { To = "Step2", Trigger = CharacterVisual3D.Step2, Blend = 0.3f, Restart = true },
            new AnimationTransition { To = "Trip", Trigger = CharacterVisual3D.Trip, Blend = 0.3f, Restart = true },
            new AnimationTransition { To = "Push", Trigger = CharacterVisual3D.Push, Blend = 0.4f },
            new AnimationTransition { To = "Idle", Trigger = CharacterVisual3D.Reset, Blend = 0.5f },
        ],
    };

    private static void Turn(Span<BonePose> pose, int bone, float x, float y, float z) =>
        pose[bone] = pose[bone] with { Rotation = pose[bone].Rotation * Rotations.Euler(x, y, z) };

    private static void Shift(Span<BonePose> pose, int bone, Vector3 by) => pose[bone] = pose[bone] with { Position = pose[bone].Position + by };

    private static void Squash(Span<BonePose> pose, float height)
    {
        var width = 1f / MathF.Sqrt(height);
        pose[Figure] = pose[Figure] with { Scale = new Vector3(width, height, width) };
    }

    /// <summary>Arms out to the sides by an angle (0 hanging, 90 level, 180 straight up).</summary>
    private static void Arms(Span<BonePose> pose, float left, float right)
    {
        Turn(pose, ArmL, 0f, 0f, -left);
        Turn(pose, ArmR, 0f, 0f, right);
    }

    /// <summary>Breathing: a slow rise and fall and a small sway of the arms.</summary>
    private static void Idle(float t, Span<BonePose> pose)
    {
        var breath = MathF.Sin(t / 10f * MathF.Tau);
        Shift(pose, Figure, new Vector3(0f, 0.012f * breath, 0f));
        Arms(pose, 4f + 3f * breath, 4f + 3f * breath);
    }

    /// <summary>A step: a small hop leaning forward, one boot ahead and the other arm swinging forward.</summary>
    private static void Step(float t, Span<BonePose> pose, bool left)
    {
        var s = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
        var side = left ? 1f : -1f;
        Shift(pose, Figure, new Vector3(0f, 0.07f * s, 0f));
        Turn(pose, Figure, 7f * s, 0f, 0f);
        Shift(pose, FootL, new Vector3(0f, 0.04f * s * (left ? 1f : 0f), 0.12f * s * side));
        Shift(pose, FootR, new Vector3(0f, 0.04f * s * (left ? 0f : 1f), -0.12f * s * side));
        Turn(pose, ArmL, 35f * s * side, 0f, 0f);
        Turn(pose, ArmR, -35f * s * side, 0f, 0f);
    }

    /// <summary>Sliding: crouched and leaning in, arms out for balance, boots apart.</summary>
    private static void Glide(float t, Span<BonePose> pose)
    {
        var wobble = MathF.Sin(t / 4f * MathF.Tau);
        Squash(pose, 0.9f);
        Turn(pose, Figure, 10f, 0f, 3f * wobble);
        Arms(pose, 75f + 8f * wobble, 75f - 8f * wobble);
        Shift(pose, FootL, new Vector3(-0.04f, 0f, 0.08f));
        Shift(pose, FootR, new Vector3(0.04f, 0f, -0.06f));
    }

    /// <summary>A spring's bounce: squat, stretch up with the arms flung high, and settle.</summary>
    private static void Jump(float t, Span<BonePose> pose)
    {
        var f = Math.Clamp(t / 1.5f, 0f, 1f);
        var height = f < 0.3f ? 1f - 0.25f * MathF.Sin(f / 0.3f * MathF.PI) : 1f + 0.12f * MathF.Sin((f - 0.3f) / 0.7f * MathF.PI);
        Squash(pose, height);
        var up = MathF.Sin(f * MathF.PI);
        Arms(pose, 150f * up, 150f * up);
        Shift(pose, FootL, new Vector3(0f, 0.05f * up, 0f));
        Shift(pose, FootR, new Vector3(0f, 0.05f * up, 0f));
    }

    /// <summary>Pushing: leaning hard into the push, both arms out in front, one boot back, shoving.</summary>
    private static void Push(float t, Span<BonePose> pose)
    {
        var shove = MathF.Sin(t / 3f * MathF.Tau);
        Turn(pose, Figure, 18f + 3f * shove, 0f, 0f);
        Shift(pose, Figure, new Vector3(0f, 0f, 0.03f * shove));
        Turn(pose, ArmL, -85f - 5f * shove, 0f, 0f);
        Turn(pose, ArmR, -85f - 5f * shove, 0f, 0f);
        Shift(pose, FootL, new Vector3(0f, 0f, 0.08f));
        Shift(pose, FootR, new Vector3(0f, 0f, -0.12f));
    }

    /// <summary>A stumble: pitching forward with the arms thrown up, then catching balance.</summary>
    private static void Trip(float t, Span<BonePose> pose)
    {
        var f = Math.Clamp(t / 2.5f, 0f, 1f);
        var pitch = MathF.Sin(f * MathF.PI) * (1f - 0.4f * f);
        Turn(pose, Figure, 28f * pitch, 0f, 6f * MathF.Sin(f * MathF.Tau));
        Shift(pose, Figure, new Vector3(0f, -0.04f * pitch, 0.04f * pitch));
        Turn(pose, ArmL, -120f * pitch, 0f, -20f * pitch);
        Turn(pose, ArmR, -60f * pitch, 0f, 30f * pitch);
        Shift(pose, FootR, new Vector3(0f, 0.08f * pitch, -0.1f * pitch));
    }

    /// <summary>Falling (into a hole, or hopping off the board at a death): arms flailing overhead, boots kicking.</summary>
    private static void Fall(float t, Span<BonePose> pose)
    {
        var flail = MathF.Sin(t / 2f * MathF.Tau * 2f);
        Arms(pose, 150f + 20f * flail, 150f - 20f * flail);
        Turn(pose, Head, -15f, 0f, 0f);
        Shift(pose, FootL, new Vector3(0f, 0.06f + 0.04f * flail, 0.05f));
        Shift(pose, FootR, new Vector3(0f, 0.06f - 0.04f * flail, -0.05f));
    }

    /// <summary>The cheer: both arms up in a V and little hops.</summary>
    private static void Victory(float t, Span<BonePose> pose)
    {
        var hop = MathF.Abs(MathF.Sin(t / 4f * MathF.Tau));
        Shift(pose, Figure, new Vector3(0f, 0.09f * hop, 0f));
        Squash(pose, 1f + 0.05f * hop);
        Arms(pose, 145f + 10f * hop, 145f + 10f * hop);
        Turn(pose, Head, -10f, 0f, 0f);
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
