/*
 * Lays out the stage pieces once and then drives them by frame number, so a picture depends on the
 * frame and not on elapsed time. Populate builds camera, light, platform, three floors, coins,
 * backdrop and curtain, wires a StageSwitcher on the stage object and calls its Apply for stage 1.
 * From then on the switcher's OnUpdate derives palette, camera place, wave height and curtain
 * opening from the frame count, and calls Apply when the stage number changes. Apply swaps
 * textures in place and replaces the wave, while the other pieces stay. The Spin components turn
 * the coins from the same count.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Avatars;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;

namespace Hopspire.Showcases;

/// <summary>
/// The stage art in each of the six palettes: start tiles with avatars and the present box, floor pieces, coins, the
/// backdrop pillar, the wave below, and finally the curtain closing.
/// </summary>
public static class StageArtShowcase
{
    /// <summary>
    /// Stage n comes on at frame (n - 1) * 60. The Tour frames 30, 90 and so on are the middles of
    /// these spans and must move with this value.
    /// </summary>
    private const int FramesPerStage = 60;

    public static readonly Showcase Definition = new("stage", "stage art: floor pieces, props, backdrop, wave and curtain in each palette", Build)
    {
        Tour =
        [
            (30, "stage 1 meadow"), (90, "stage 2 sunset"), (150, "stage 3 lagoon"), (210, "stage 4 candy"),
            (270, "stage 5 night"), (330, "stage 6 temple"), (400, "curtain closed"), (470, "close-up: avatar and coin"), (530, "close-up: present box"),
        ],
    };

    private static void Build(World world)
    {
        world.Scenes.Register("StageArt", _ => Populate(world));
        world.Scenes.LoadScene("StageArt");
    }

    private static void Populate(World world)
    {
        var cameraObject = new GameObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5.2f, -15f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var lightObject = new GameObject(world, "Light");
        lightObject.Transform.LocalEulerAngles = new Vector3(40f, 25f, 0f);
        var light = lightObject.AddComponent<Light>();

        var stage = new GameObject(world, "Stage");
        // Apply changes the texture of renderers that already carry one, so the pieces have to be
        // built with a floor texture from the start.
        var floorTexture = FloorTexture(world, 1);
        var platform = new GameObject("Floor_Start", stage.Transform);
        var tile = StageProps.StartTile(world, floorTexture);
        for (var b = 0; b < 6; b++)
        {
            var copy = world.Instantiate(tile, platform.Transform);
            copy.Transform.LocalPosition = new Vector3((b - 3) * StageProps.StartTileWidth, 0f, 0f);
        }

        for (var i = 0; i < 3; i++)
        {
            // Gives the avatar numbers 0, 10 and 20: for i = 2 it is 18 + (8 % 3) = 20.
            var avatar = world.Instantiate(AvatarModels.Build(world, (i * 9) + (i * 4 % 3)), platform.Transform);
            // The avatars take x -5, -2.5 and 0; the present box fills the next slot at 2.5.
            avatar.Transform.LocalPosition = new Vector3((i - 2) * 2.5f, 0.5f, 0f);
        }

        var present = world.Instantiate(StageProps.PresentBox(world), platform.Transform);
        present.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f);

        var floor1 = new GameObject("Floor_1", stage.Transform);
        floor1.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        FloorParts.HalfSlab(floor1.Transform, "Half_L", floorTexture, left: true).Transform.LocalPosition = new Vector3(-FloorParts.ColumnWidth * 0.5f, 0f, 0f);
        // The right half stands 0.4 further out than the mirror position of the left one.
        FloorParts.HalfSlab(floor1.Transform, "Half_R", floorTexture, left: false).Transform.LocalPosition = new Vector3(FloorParts.ColumnWidth * 0.5f + 0.4f, 0f, 0f);

        var floor2 = new GameObject("Floor_2", stage.Transform);
        floor2.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        FloorParts.Slab(floor2.Transform, "Slab", floorTexture);
        FloorParts.HazardBar(floor2.Transform, "Bar", floorTexture, 2.2f).Transform.LocalPosition = new Vector3(1.2f, 0.6f, 0f);

        var floor3 = new GameObject("Floor_3", stage.Transform);
        floor3.Transform.LocalPosition = new Vector3(0f, 10.5f, 0f);
        var flapL = FloorParts.Flap(floor3.Transform, "Flap_L", floorTexture, hingeLeft: true);
        flapL.Transform.LocalPosition = new Vector3(-FloorParts.ColumnWidth * 0.5f, 0.2f, 0f);
        var flapR = FloorParts.Flap(floor3.Transform, "Flap_R", floorTexture, hingeLeft: false);
        flapR.Transform.LocalPosition = new Vector3(FloorParts.ColumnWidth * 0.5f, 0.2f, 0f);
        flapR.Transform.LocalEulerAngles = new Vector3(0f, 0f, 35f);

        var coin = StageProps.Coin(world);
        ReadOnlySpan<Vector3> coins = [new(-1.2f, 4.9f, 0f), new(1.4f, 8.6f, 0f), new(0.9f, 1.3f, -0.4f)];
        foreach (var at in coins)
        {
            var c = world.Instantiate(coin, stage.Transform);
            c.Transform.LocalPosition = at;
            c.AddComponent<Spin>();
        }

        var backdrop = world.Instantiate(StageProps.Backdrop(world, BackdropTexture(world, 1)));
        backdrop.Transform.Position = new Vector3(0f, 10f, 12f);

        var curtain = world.Instantiate(StageProps.Curtain(world, 6f, 14f));
        curtain.Transform.Position = new Vector3(0f, 11.2f, -7f);

        // The switcher sits on the stage object because Apply searches the children of its own
        // object. Camera, light, backdrop and curtain stand outside that tree and are handed over.
        var switcher = stage.AddComponent<StageSwitcher>();
        switcher.Camera = camera;
        switcher.CameraStart = cameraObject.Transform.Position;
        switcher.Light = light;
        switcher.Backdrop = backdrop;
        switcher.Curtain = curtain;
        // Called last: it needs the references above and the finished children, and it creates the
        // wave that OnUpdate moves.
        switcher.Apply(1);
    }

    private static Texture2D? FloorTexture(World world, int stage) =>
        world.Resources.Load<Texture2D>(ResourcePaths.FloorTexturePrefix + stage.ToString(CultureInfo.InvariantCulture));

    private static Texture2D? BackdropTexture(World world, int stage) =>
        world.Resources.Load<Texture2D>(ResourcePaths.BackdropTexturePrefix + stage.ToString(CultureInfo.InvariantCulture));

    /// <summary>Spins a coin; four turns by frame 470, so it faces the camera in the close-up.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// The angle is computed from the frame count, not added up: at frame 470 it is 8 pi, four
        /// full turns. The coin needs a child named Model.
        /// </summary>
        protected override void OnUpdate() =>
            Transform.Find("Model")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.FrameCount * 8f * MathF.PI / 470f);
    }

    /// <summary>Re-skins the scene with the next stage every second, the way floors swap their texture; then closes the curtain.</summary>
    private sealed class StageSwitcher : Component
    {
        private readonly List<MeshRenderer> _renderers = new();
        private GameObject? _wave;
        /// <summary>
        /// Stage last applied, so that OnUpdate re-skins just when the number changes.
        /// </summary>
        private int _shown;

        public Camera? Camera { get; set; }
        public Vector3 CameraStart { get; set; }
        public Light? Light { get; set; }
        public GameObject? Backdrop { get; set; }
        public GameObject? Curtain { get; set; }

        protected override void OnUpdate()
        {
            var frame = World.Time.FrameCount;
            // Whole-number division: frame 59 gives stage 1 and frame 60 stage 2. With six
            // palettes, frame 400 would give 7 and is held at 6.
            var stage = Math.Min(StagePalette.Count, 1 + (frame / FramesPerStage));
            if (stage != _shown)
            {
                Apply(stage);
            }

            // Panels wait at the sides, slide in to meet, and part again for a close look at the platform.
            var close = Math.Clamp((frame - 360) / 30f, 0f, 1f) - Math.Clamp((frame - 420) / 20f, 0f, 1f);
            // The first matching arm wins, so the later frame bound must come first. The jump at
            // 440 falls where the curtain has just opened fully again.
            Camera!.Transform.Position = frame switch
            {
                >= 500 => new Vector3(2.5f, 1.3f, -5f),
                >= 440 => new Vector3(0.2f, 1.5f, -6.5f),
                _ => CameraStart,
            };

            // In the close-ups the wave has risen to the platform, as it does just before it catches an avatar.
            _wave!.Transform.Position = new Vector3(0f, frame >= 440 ? -1.4f : -2.6f, 0f);
            // close climbs from 0 to 1 over frames 360 to 390, stays there until 420 and is back
            // at 0 by 440. The cubic makes the slide start and stop softly. At frame 375 close and
            // ease are 0.5, open is 2.1 and the left panel is at x -8.1; shut it is at -6, fully
            // open at -10.2.
            var ease = close * close * (3f - (2f * close));
            var open = 4.2f * (1f - ease);
            Curtain!.Transform.Find("Curtain_L")!.LocalPosition = new Vector3(-6f - open, 7f, 0f);
            Curtain.Transform.Find("Curtain_R")!.LocalPosition = new Vector3(6f + open, 7f, 0f);
        }

        public void Apply(int stage)
        {
            _shown = stage;
            var palette = StagePalette.For(stage);
            palette.Apply(World.Rendering.Settings, Camera, Light);
            var floor = FloorTexture(World, stage);
            _renderers.Clear();
            GameObject.GetComponentsInChildren(_renderers);
            foreach (var r in _renderers)
            {
                // A renderer without a texture is left alone. A textured one below the stage gets
                // the floor texture, so a prop that must keep its own belongs outside this tree.
                if (r.SharedMaterial?.MainTexture is not null)
                {
                    r.Material.MainTexture = floor;
                }
            }

            Backdrop!.GetComponentInChildren<MeshRenderer>()!.Material.MainTexture = BackdropTexture(World, stage);
            // The wave is built from the palette, so it is replaced rather than re-textured; on
            // the first call there is none to destroy.
            if (_wave is not null)
            {
                World.Destroy(_wave);
            }

            _wave = World.Instantiate(StageProps.Wave(World, palette));
            _wave.Transform.Position = new Vector3(0f, -2.6f, 0f);
        }
    }
}
