using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Avatars;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.Templates;
using Hopspire.Engine;

namespace Hopspire.Showcases;

/// <summary>
/// All 27 avatar templates on turntables, one row per costume and one column per character: idling, with their ears,
/// tails and hats on springs, and now and then a hop that shows the jump and landing poses.
/// </summary>
public static class AvatarShowcase
{
    public static readonly Showcase Definition = new("avatars", "the 27 avatars on turntables, a row per costume", Build)
    {
        Tour = [(30, "facing the camera"), (150, "turned to show tails"), (280, "close-up: rabbit, cat, bear"), (340, "close-up: fox, penguin, frog"), (400, "close-up: chick, panda, sheep"), (556, "close-up: the panda hops, stretched for the jump")],
    };

    private const float Spacing = 1.45f;
    private const float RowHeight = 1.95f;

    private static void Build(World world)
    {
        world.Scenes.Register("Avatars", _ => Populate(world));
        world.Scenes.LoadScene("Avatars");
    }

    private static void Populate(World world)
    {
        var cameraObject = new GameObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2.3f, -15.5f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(6f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        cameraObject.AddComponent<CloseUps>();

        var lightObject = new GameObject(world, "Light");
        lightObject.Transform.LocalEulerAngles = new Vector3(40f, 25f, 0f);
        var light = lightObject.AddComponent<Light>();
        StagePalette.For(1).Apply(world.Rendering.Settings, camera, light);

        var shelf = world.GetOrCreate<ArtMaterials>().VertexLit;
        var plinth = new MeshBuilder { Color = Rgb.Hex("#E9F4FF") };
        plinth.Cylinder(0.55f, 0.16f, 0.05f, 24, 3);
        var plinthMesh = plinth.ToMesh("Showcase/Plinth");

        for (var i = 0; i < AvatarModels.Count; i++)
        {
            var column = (int)AvatarModels.CharacterOf(i);
            var row = (int)AvatarModels.CostumeOf(i);
            var spot = new Vector3((column - 4) * Spacing, (1 - row) * RowHeight, 0f);
            var stand = new GameObject(world, $"Plinth_{i}");
            stand.Transform.Position = spot - new Vector3(0f, 0.08f, 0f);
            var r = stand.AddComponent<MeshRenderer>();
            r.Mesh = plinthMesh;
            r.SharedMaterial = shelf;

            var template = world.Resources.Load<GameObject>(ResourcePaths.Avatars + i.ToString(CultureInfo.InvariantCulture))!;
            var avatar = world.Instantiate(template);
            avatar.Transform.Position = spot + new Vector3(0f, 0.5f, 0f);
            avatar.AddComponent<Turntable>().Phase = column * 7;
        }
    }

    /// <summary>After the overview, frames three characters at a time in all three costumes.</summary>
    private sealed class CloseUps : Component
    {
        protected override void OnUpdate()
        {
            var frame = World.Time.FrameCount;
            if (frame < 250)
            {
                return;
            }

            var group = Math.Min(2, (frame - 250) / 60);
            var x = ((group * 3) - 3) * Spacing;
            Transform.Position = new Vector3(x, 0.5f, -8.4f);
            Transform.LocalEulerAngles = new Vector3(2f, 0f, 0f);
        }
    }

    /// <summary>Faces the camera for a second, then swings to one side and back, so faces and tails both show; hops now and then.</summary>
    private sealed class Turntable : Component
    {
        private const int HopEvery = 150;
        private const int HopFrames = 24;
        private Animator? _animator;

        public int Phase { get; set; }

        protected override void OnStart()
        {
            // The avatar's controller stills an avatar waiting on the platform; here it idles and wobbles as the player does.
            GetComponent<AvatarMotion>()!.Enabled = false;
            _animator = GetComponent<Animator>();
            _animator!.Enabled = true;
            foreach (var spring in GetComponentsInChildren<SpringBone>())
            {
                spring.Enabled = true;
            }
        }

        protected override void OnUpdate()
        {
            var beat = (World.Time.FrameCount + Phase) % HopEvery;
            _animator!.SetBool(AvatarTemplates.ParameterAir, World.Time.FrameCount > 420 && beat < HopFrames);
            // Counted in frames, so a screenshot at a given frame shows the same pose in a window and headless.
            var frame = World.Time.FrameCount;
            var turning = frame is > 60 and < 240 ? (frame - 60) / 180f : 0f;
            var yaw = MathF.Sin(turning * MathF.PI) * 110f;
            Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0f, yaw, 0f));
        }
    }
}
