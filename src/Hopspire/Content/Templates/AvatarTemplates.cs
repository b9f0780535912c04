using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Avatars;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>
/// The 27 avatar templates "Graphics/Stage/Player/0" … "26": the art kit's model with the player controller, a body
/// that the jump impulse and the downward acceleration move (mass 1), its box collider (0.6 wide, feet at the model's
/// feet), the "caught" sensor inset from the feet and the head, the animator (idle, jump and landing poses, the skip
/// spin and its landing flip), a spring on every wobbly part, and the tag "Player".
/// </summary>
public static class AvatarTemplates
{
    public const string SensorName = "CaughtSensor";
    public const string ParameterAir = "IsAir";
    public const string StateIdle = "Idle";
    public const string StateJump = "Jump";
    public const string StateLand = "Land";
    public const string StateSpin = "Spin";
    public const string StateFinish = "Finish";

    /// <summary>Half the height of the body collider above and below the avatar's centre, feet first.</summary>
    public const float FeetBelowCentre = 0.5f;

    public static readonly Vector3 BodySize = new(0.6f, 1.1f, 0.6f);

    private const string Model = "Model";

    /// <summary>Spring settings per wobbly part: stiffness, damping, largest swing in degrees.</summary>
    private static readonly Dictionary<string, (float Stiffness, float Damping, float MaxAngle)> Springs = new(StringComparer.Ordinal)
    {
        ["Ear_L"] = (110f, 6f, 32f),
        ["Ear_R"] = (110f, 6f, 32f),
        ["Tail"] = (80f, 5f, 40f),
        ["Tuft"] = (150f, 7f, 30f),
        ["Hat"] = (220f, 12f, 12f),
        ["Pompom"] = (90f, 5f, 40f),
    };

    public static void Register(ResourceRegistry resources)
    {
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            var index = i;
            resources.Register(ResourcePaths.Avatars + index.ToString(CultureInfo.InvariantCulture), world => Build(world, index));
        }
    }

    public static GameObject Build(World world, int index)
    {
        var root = AvatarModels.Build(world, index);
        root.Tag = Player.PlayerTag;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Avatars waiting on the platform stay put; the player's controller makes its own body dynamic.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (BodySize.Y * 0.5f) - FeetBelowCentre, 0f);
        box.Size = BodySize;
        root.AddComponent<Player>();
        root.AddComponent<Animator>().Controller = world.GetOrCreate<AvatarAnimations>().Controller;
        root.AddComponent<AvatarMotion>();

        var sensor = new GameObject(SensorName, root.Transform);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Center = new Vector3(0f, 0.1f, 0f);
        sensorBox.Size = new Vector3(0.5f, 0.8f, 0.5f);
        sensor.AddComponent<ChildColliderTrigger>();

        foreach (var name in AvatarModels.WobblyParts)
        {
            if (FindDeep(root.Transform, name) is { } part)
            {
                AddSpring(part, Springs[name]);
            }
        }

        return root;
    }

    /// <summary>A spring along the part's own reach: from its pivot toward the middle of its mesh.</summary>
    private static void AddSpring(Transform part, (float Stiffness, float Damping, float MaxAngle) settings)
    {
        var mesh = part.GameObject.GetComponent<MeshRenderer>()?.Mesh;
        var reach = Vector3.Zero;
        var length = 0.1f;
        if (mesh is not null && mesh.Vertices.Length > 0)
        {
            foreach (var v in mesh.Vertices)
            {
                reach += v;
                length = MathF.Max(length, v.Length());
            }

            reach /= mesh.Vertices.Length;
        }

        var spring = part.GameObject.AddComponent<SpringBone>();
        spring.Axis = reach.LengthSquared() > 1e-6f ? Vector3.Normalize(reach) : Vector3.UnitY;
        spring.Length = length * part.LossyScale.X;
        spring.Stiffness = settings.Stiffness;
        spring.Damping = settings.Damping;
        spring.MaxAngle = settings.MaxAngle;
    }

    private static Transform? FindDeep(Transform node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The avatars' shared state machine, built once per world; its clips move only the "Model" child.</summary>
    private sealed class AvatarAnimations
    {
        public AvatarAnimations() => Controller = Build();

        public AnimatorController Controller { get; }

        private static AnimatorController Build()
        {
            var idle = new AnimationClip("Avatar/Idle", 1.4f, loop: true);
            Squash(idle, Ease.InOut, (0f, 1f, 1f), (0.7f, 0.97f, 1.015f), (1.4f, 1f, 1f));
            var jump = new AnimationClip("Avatar/Jump", 0.45f);
            Squash(jump, Ease.Out, (0f, 1f, 1f), (0.07f, 1.16f, 0.9f), (0.28f, 0.96f, 1.03f), (0.45f, 1f, 1f));
            var land = new AnimationClip("Avatar/Land", 0.22f);
            Squash(land, Ease.Out, (0f, 1f, 1f), (0.06f, 0.8f, 1.14f), (0.15f, 1.05f, 0.97f), (0.22f, 1f, 1f));
            var spin = new AnimationClip("Avatar/Spin", 0.4f, loop: true)
                .Curve(Model, AnimProperty.LocalEulerY, Ease.Linear, (0f, 0f), (0.4f, 360f));
            var finish = new AnimationClip("Avatar/Finish", 0.62f)
                .Curve(Model, AnimProperty.LocalEulerY, Ease.Linear, (0f, 0f))
                .Curve(Model, AnimProperty.LocalEulerX, Ease.InOut, (0f, 0f), (0.45f, -360f));
            Squash(finish, Ease.Out, (0f, 1f, 1f), (0.45f, 1f, 1f), (0.52f, 0.82f, 1.12f), (0.62f, 1f, 1f));

            return new AnimatorController.Builder("Avatar")
                .Trigger(Player.TriggerRotate)
                .Trigger(Player.TriggerFinish)
                .Bool(ParameterAir)
                .State(StateIdle, idle)
                .State(StateJump, jump)
                .State(StateLand, land)
                .State(StateSpin, spin)
                .State(StateFinish, finish)
                .AnyTransition(StateSpin, canTransitionToSelf: false).WhenTrigger(Player.TriggerRotate)
                .Transition(StateSpin, StateFinish).WhenTrigger(Player.TriggerFinish).Blend(0.08f)
                .Transition(StateFinish, StateIdle).ExitTime(1f)
                .Transition(StateIdle, StateJump).WhenBool(ParameterAir, true).Blend(0.04f)
                .Transition(StateJump, StateLand).WhenBool(ParameterAir, false)
                .Transition(StateLand, StateJump).WhenBool(ParameterAir, true)
                .Transition(StateLand, StateIdle).ExitTime(1f).Blend(0.1f)
                .Build();
        }

        /// <summary>Keys of (time, height scale, width scale); the model sinks or rises so its feet stay where they are.</summary>
        private static void Squash(AnimationClip clip, Ease ease, params (float T, float Height, float Width)[] keys)
        {
            var h = new (float, float)[keys.Length];
            var w = new (float, float)[keys.Length];
            var y = new (float, float)[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                h[i] = (keys[i].T, keys[i].Height);
                w[i] = (keys[i].T, keys[i].Width);
                y[i] = (keys[i].T, -FeetBelowCentre * (1f - keys[i].Height));
            }

            clip.Curve(Model, AnimProperty.LocalScaleY, ease, h)
                .Curve(Model, AnimProperty.LocalScaleX, ease, w)
                .Curve(Model, AnimProperty.LocalScaleZ, ease, w)
                .Curve(Model, AnimProperty.LocalPositionY, ease, y);
        }
    }
}
