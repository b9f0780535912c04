/*
 * Builds a fixed 3D scene in code: five tiles in a row with six two-sphere figures on them, lit
 * and fogged, under a line of greeting text. Build registers the scene under a name and loads it;
 * Populate then creates camera, light, text, tiles and figures in turn, and AddRenderer gives a
 * part its mesh and colour. Once the scene runs, the Bob on each figure moves it up and down,
 * offset by a phase that Populate hands over.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire.Showcases;

/// <summary>A stand-in of the tower's foot: the start platform with a row of primitive avatars under a perspective camera.</summary>
public static class EngineShowcase
{
    public static readonly Showcase Definition = new("engine", "start platform with a row of primitive avatars", Build);

    /// <summary>
    /// One figure is made per colour, so the length of this array sets their number. The offset of
    /// 2.5 in Populate centres exactly six; another count needs another offset.
    /// </summary>
    private static readonly Color[] BodyColors =
    [
        Color.FromHex("#FF9EB5"), Color.FromHex("#FFC86B"), Color.FromHex("#8ED8A0"),
        Color.FromHex("#7EC8F2"), Color.FromHex("#C5A3F0"), Color.FromHex("#F7E26B"),
    ];

    private static void Build(World world)
    {
        world.Scenes.Register("Engine", scene => Populate(world));
        world.Scenes.LoadScene("Engine");
    }

    private static void Populate(World world)
    {
        world.Rendering.Settings.Fog = true;
        world.Rendering.Settings.FogColor = Color.FromHex("#BFE6FF");
        world.Rendering.Settings.FogStart = 18f;
        // Fog and camera background share one colour, so distant shapes fade into the sky. The
        // figures stand about 13 units from the camera, short of the 18 where the fog starts.
        world.Rendering.Settings.FogEnd = 60f;

        var cameraObject = new GameObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.2f, -13f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.BackgroundColor = Color.FromHex("#BFE6FF");

        var lightObject = new GameObject(world, "Light");
        lightObject.Transform.LocalEulerAngles = new Vector3(45f, -30f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF1DC");
        light.Intensity = 0.8f;

        Greeting(world);

        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere();
        var platform = new GameObject(world, "Floor_Start");
        for (var b = 0; b < 5; b++)
        {
            var tile = new GameObject($"Floor_0_{b}", platform.Transform);
            // Centres fall at -5, -2.5, 0, 2.5 and 5. The x scale of 2.45 is just under the step
            // of 2.5, so the tiles read as separate blocks.
            tile.Transform.LocalPosition = new Vector3((b - 2) * 2.5f, -0.35f, 0f);
            tile.Transform.LocalScale = new Vector3(2.45f, 0.7f, 3f);
            AddRenderer(tile, cube, b % 2 == 0 ? Color.FromHex("#9BD77A") : Color.FromHex("#8CCB6B"));
        }

        for (var i = 0; i < BodyColors.Length; i++)
        {
            var avatar = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), platform.Transform);
            avatar.Transform.LocalPosition = new Vector3((i - 2.5f) * 2f, 0.5f, 0f);
            var body = new GameObject("Body", avatar.Transform);
            body.Transform.LocalScale = new Vector3(0.8f, 0.7f, 0.8f);
            AddRenderer(body, sphere, BodyColors[i]);
            var head = new GameObject("Head", avatar.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
            head.Transform.LocalScale = new Vector3(0.75f, 0.7f, 0.7f);
            AddRenderer(head, sphere, Color.Lerp(BodyColors[i], Color.White, 0.35f));
            avatar.AddComponent<Bob>().Phase = i * 0.7f;
        }
    }

    /// <summary>A line of text in the player's language over the scene.</summary>
    private static void Greeting(World world)
    {
        var japanese = world.Platform.SystemLanguage == SystemLanguage.Japanese;
        var canvasObject = new GameObject(world, "Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var label = new GameObject("Greeting", canvasObject.Transform, rect: true);
        // Anchored along the top edge of the canvas: the text is 60 units narrower than the
        // canvas, 160 high, and starts 140 below the top.
        label.RectTransform!.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(-60f, 160f));
        var text = label.AddComponent<Text>();
        text.Font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        text.FontSize = 44f;
        text.FontStyle = FontStyle.Bold;
        text.Color = Color.FromHex("#2B3A67");
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = japanese ? "ホップスパイアへようこそ！" : "Welcome to Hopspire!";
        text.RaycastTarget = false;
    }

    private static void AddRenderer(GameObject go, Mesh mesh, Color color)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material per object keeps the colours independent although the meshes are shared.
        renderer.SharedMaterial = new Material(go.Name) { Color = color };
    }

    /// <summary>A gentle idle hop, so a still picture and a running loop can be told apart.</summary>
    private sealed class Bob : Component
    {
        public float Phase { get; set; }
        private float _baseY;

        /// <summary>
        /// The resting height is taken once and OnUpdate computes from it, so the hop cannot drift.
        /// </summary>
        protected override void OnStart() => _baseY = Transform.LocalPosition.Y;

        protected override void OnUpdate()
        {
            var p = Transform.LocalPosition;
            var t = (World.Time.Time * 2.2f) + Phase;
            // The negative half of the sine is cut to zero, so the figure rests for half of each
            // cycle of about 2.9 seconds. At the sine's peak of 1 it stands 0.25 above its base.
            Transform.LocalPosition = p with { Y = _baseY + (MathF.Max(0f, MathF.Sin(t)) * 0.25f) };
        }
    }
}
