using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>
/// The pieces of the main scene that frame a run: "Stage" (the tower's root with the opening floors, the start floor
/// "Floor_0" and the "Wave"), and "Camera" (the chase rig with its lens, the "Background" pillar, the light and the
/// curtain in front of the lens). The main scene puts both under its "Main" object.
/// </summary>
public static class StageSceneTemplates
{
    /// <summary>Where the wave waits below the start floor; deep enough that a skip can land before it arrives.</summary>
    public const float WaveStartDepth = 12f;

    /// <summary>The lens relative to the rig: back from the tower and a little above, looking slightly down.</summary>
    public static readonly Vector3 LensOffset = new(0f, 1.2f, -19f);

    public const float LensPitch = 6f;
    public const float LensFieldOfView = 46f;

    /// <summary>How far in front of the lens the curtain hangs.</summary>
    public const float CurtainDistance = 10f;

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(ResourcePaths.StageScene, Stage);
        resources.Register(ResourcePaths.StageCamera, Camera);
    }

    /// <summary>The opening floors: four gentle normal floors, then the other kinds one at a time.</summary>
    public static List<StageManager.FloorData> OpeningFloors() =>
    [
        new(StageManager.FloorData.Type.Normal, 1f),
        new(StageManager.FloorData.Type.Normal, 0.95f),
        new(StageManager.FloorData.Type.Normal, 1f),
        new(StageManager.FloorData.Type.Normal, 1.05f),
        new(StageManager.FloorData.Type.Twist, 0.95f),
        new(StageManager.FloorData.Type.Normal, 1.05f),
        new(StageManager.FloorData.Type.Folding, 0.95f),
        new(StageManager.FloorData.Type.Normal, 1.1f),
    ];

    public static GameObject Stage(World world)
    {
        var root = GameObject.CreateTemplate(world, StageObjectNames.Stage);
        root.AddComponent<StageManager>().InitializeFloors = OpeningFloors();
        root.AddComponent<StageLook>();

        // The start floor carries the player on a skip; it is only a landing surface, level with the start tiles.
        var floor0 = new GameObject(FloorNames.Of(0), root.Transform);
        floor0.Tag = Player.TagFloor;
        floor0.AddComponent<Floor>().CanShortcut = true;
        var landing = floor0.AddComponent<BoxCollider>();
        landing.Center = new Vector3(0f, -0.15f, 0f);
        landing.Size = new Vector3(1.2f, 0.3f, 1.2f);

        var wave = new GameObject(StageObjectNames.Wave, root.Transform);
        wave.Transform.LocalPosition = new Vector3(0f, -WaveStartDepth, 0f);
        wave.AddComponent<Wave>();
        foreach (var palette in StagePalette.All)
        {
            var body = StageProps.Wave(world, palette);
            body.Name = StageLook.WaveBodyPrefix + palette.Stage.ToString(CultureInfo.InvariantCulture);
            body.Transform.SetParent(wave.Transform, worldPositionStays: false);
            // Crests stand up to about 1.7 above the wave's line: the water reaches the feet of an avatar it catches (centre 2 above).
            body.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            body.SetActive(palette.Stage == 1);
            body.AddComponent<Animator>().Controller = WaveBob();
        }

        return root;
    }

    public static GameObject Camera(World world)
    {
        var rig = GameObject.CreateTemplate(world, StageObjectNames.Camera);
        rig.AddComponent<ChaseCamera>();
        var lens = new GameObject("Lens", rig.Transform);
        lens.Transform.LocalPosition = LensOffset;
        lens.Transform.LocalEulerAngles = new Vector3(LensPitch, 0f, 0f);
        var camera = lens.AddComponent<Engine.Camera>();
        camera.FieldOfView = LensFieldOfView;
        camera.FarClip = 120f;

        var light = new GameObject("Light", rig.Transform);
        light.Transform.LocalEulerAngles = new Vector3(40f, 25f, 0f);
        light.AddComponent<Light>();

        Background(world, rig.Transform);
        BuildCurtain(world, lens.Transform);
        return rig;
    }

    /// <summary>The pillar behind the tower: it turns slowly (faster during a skip) and scrolls with the climb.</summary>
    private static void Background(World world, Transform rig)
    {
        var texture = world.Resources.Load<Texture2D>(ResourcePaths.BackdropTexturePrefix + "1");
        var background = StageProps.Backdrop(world, texture, radius: 7f, height: 70f);
        background.Transform.SetParent(rig, worldPositionStays: false);
        background.Transform.LocalPosition = new Vector3(0f, -1f, 13f);
        var turn = new AnimationClip("Background/Turn", 120f, loop: true)
            .Curve("Pillar", AnimProperty.LocalEulerY, Ease.Linear, (0f, 0f), (120f, -60f));
        background.AddComponent<Animator>().Controller = new AnimatorController.Builder("Background").State("Turn", turn).Build();
        background.AddComponent<BackdropScroll>();
    }

    /// <summary>
    /// The two velvet panels, waiting gathered at the sides; "close" draws them together, "open" parts them. The
    /// filter, a veil that fades in behind the closing panels, is hidden once an opening completes.
    /// </summary>
    private static void BuildCurtain(World world, Transform lens)
    {
        const float width = 5f;
        const float height = 11f;
        const float gathered = 0.5f;
        const float away = 4.2f;
        var curtain = StageProps.Curtain(world, width, height);
        curtain.Transform.SetParent(lens, worldPositionStays: false);
        curtain.Transform.LocalPosition = new Vector3(0f, 0f, CurtainDistance);
        var behaviour = curtain.AddComponent<Curtain>();

        var veil = new GameObject("Filter", curtain.Transform.Find("Curtain_R")!);
        veil.Transform.LocalPosition = new Vector3(-width, -height * 0.5f, 0.4f);
        var b = new MeshBuilder { Color = Rgb.WithAlpha(Rgb.Navy, 255) };
        b.Panel(width * 2.4f, height * 1.2f, 0f);
        var renderer = veil.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Stage/Curtain/Filter");
        renderer.SharedMaterial = ArtMaterials.Translucent("Art/CurtainFilter", 3200);
        renderer.SharedMaterial.Color = Color.White.WithAlpha(0f);
        veil.SetActive(false);
        behaviour.Filter = veil;

        for (var side = -1; side <= 1; side += 2)
        {
            var name = side < 0 ? "Curtain_L" : "Curtain_R";
            var panel = curtain.Transform.Find(name)!.GameObject;
            var closedX = side * width;
            var openX = side * (width + away);
            panel.Transform.LocalPosition = new Vector3(openX, height * 0.5f, 0f);
            panel.Transform.LocalScale = new Vector3(gathered, 1f, 1f);
            var close = new AnimationClip($"Curtain/{name}/Close", 0.7f)
                .Curve(string.Empty, AnimProperty.LocalPositionX, Ease.InOut, (0f, openX), (0.7f, closedX))
                .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.Out, (0f, gathered), (0.55f, 1.04f), (0.7f, 1f))
                .Curve(string.Empty, AnimProperty.LocalEulerZ, Ease.InOut, (0f, 0f), (0.45f, side * -2.5f), (0.7f, 0f));
            var open = new AnimationClip($"Curtain/{name}/Open", 0.7f)
                .Curve(string.Empty, AnimProperty.LocalPositionX, Ease.InOut, (0f, closedX), (0.7f, openX))
                .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.InOut, (0f, 1f), (0.7f, gathered))
                .Curve(string.Empty, AnimProperty.LocalEulerZ, Ease.Linear, (0f, 0f));
            if (side > 0)
            {
                close.Curve("Filter", AnimProperty.Active, Ease.Step, (0f, 1f))
                    .Curve("Filter", AnimProperty.ColorA, Ease.InOut, (0f, 0f), (0.7f, 0.45f));
                open.Curve("Filter", AnimProperty.ColorA, Ease.InOut, (0f, 0.45f), (0.7f, 0f));
            }

            var animator = panel.AddComponent<Animator>();
            animator.Controller = new AnimatorController.Builder($"Curtain/{name}")
                .Trigger(Curtain.TriggerOpen)
                .Trigger(Curtain.TriggerClose)
                .State("Opened")
                .State("Close", close)
                .State("Open", open)
                .AnyTransition("Close", canTransitionToSelf: false).WhenTrigger(Curtain.TriggerClose)
                .AnyTransition("Open", canTransitionToSelf: false).WhenTrigger(Curtain.TriggerOpen)
                .Build();
            if (side < 0)
            {
                behaviour.AnimationCurtainL = animator;
            }
            else
            {
                behaviour.AnimationCurtainR = animator;
            }
        }
    }

    /// <summary>The water layers bob out of step, so the wave breathes.</summary>
    private static AnimatorController WaveBob()
    {
        var clip = new AnimationClip("Wave/Bob", 4f, loop: true);
        ReadOnlySpan<(string Layer, float Base, float Lift, float Phase)> layers =
            [("Layer_Back", 1.45f, 0.16f, 0f), ("Layer_Mid", 1.0f, 0.2f, 1.3f), ("Layer_Front", 0.5f, 0.24f, 2.6f)];
        foreach (var (layer, baseY, lift, phase) in layers)
        {
            var keys = new Keyframe[9];
            for (var i = 0; i < keys.Length; i++)
            {
                var t = i * 0.5f;
                keys[i] = new Keyframe(t, baseY + (lift * MathF.Sin((t * MathF.PI / 2f) + phase)), Ease.InOut);
            }

            keys[^1] = keys[^1] with { Value = keys[0].Value };
            clip.Curve(layer, AnimProperty.LocalPositionY, keys);
            clip.Curve(layer, AnimProperty.LocalPositionX, Ease.InOut, (0f, 0f), (2f, (phase - 1.3f) * 0.4f), (4f, 0f));
        }

        return new AnimatorController.Builder("Wave").State("Bob", clip).Build();
    }
}
