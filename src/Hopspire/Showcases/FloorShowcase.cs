/*
 * Stacks the floor prefabs above one another and replays their motions without end, each with a
 * text that names the kind, the area and the speed. Populate prepares game data, resource manager,
 * camera and light, then gives each floor a FloorLoop and a label. From there each loop runs by
 * itself: Play starts a motion, OnUpdate notices the landed state, waits, resets the floor and
 * calls Play again. The area comes from the world clock, which the loops share, while each loop
 * keeps its own place in the speed lists.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.Templates;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;

namespace Hopspire.Showcases;

/// <summary>
/// The five floor kinds stacked like a short tower, each playing its motion over and over: for ten seconds at the
/// speeds of area 0, then of area 1, then of area 2, each floor taking the next speed of its list every time.
/// </summary>
public static class FloorShowcase
{
    public const float AreaSeconds = 10f;
    private const float Spacing = 4.2f;
    /// <summary>
    /// Read with kind - 1, so there must be at least FloorTemplates.KindCount names, in the order
    /// of the prefab numbers.
    /// </summary>
    private static readonly string[] KindNames = ["1 halves", "2 dart", "3 blades", "4 flaps", "5 shift"];

    public static readonly Showcase Definition = new("floors", "the five floor kinds moving at each area's speeds", Build)
    {
        Tour = [(100, "area 0 speeds"), (130, "area 0, mid-motion"), (700, "area 1 speeds"), (1300, "area 2 speeds")],
    };

    private static void Build(World world)
    {
        world.Scenes.Register("Floors", _ => Populate(world));
        world.Scenes.LoadScene("Floors");
    }

    private static void Populate(World world)
    {
        world.Get<GameData>().Init();
        _ = new GameObject(world, "Resources").AddComponent<ResourceManager>();

        var cameraObject = new GameObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 9.4f, -30f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var light = new GameObject(world, "Light");
        light.Transform.LocalEulerAngles = new Vector3(40f, 25f, 0f);
        StagePalette.For(1).Apply(world.Rendering.Settings, camera, light.AddComponent<Light>());

        var backdrop = world.Instantiate(StageProps.Backdrop(world, world.Resources.Load<Texture2D>(ResourcePaths.BackdropTexturePrefix + "1"), radius: 9f, height: 60f));
        backdrop.Transform.Position = new Vector3(0f, 9f, 16f);

        for (var kind = 1; kind <= FloorTemplates.KindCount; kind++)
        {
            // Prefab numbers start at 1, and a prefab must exist for each kind up to KindCount.
            var floor = world.Instantiate(world.Resources.Load<GameObject>(ResourcePaths.FloorPrefix + kind.ToString(CultureInfo.InvariantCulture))!);
            floor.Transform.Position = new Vector3(0f, (kind - 1) * Spacing, 0f);
            var loop = floor.AddComponent<FloorLoop>();
            loop.Label = Label(world, KindNames[kind - 1], floor.Transform.Position + new Vector3(0f, 1.25f, -1.7f));
            loop.Caption = KindNames[kind - 1];
        }
    }

    private static Text Label(World world, string caption, Vector3 at)
    {
        var go = new GameObject(world, "Label", rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.DynamicPixelsPerUnit = 2f;
        go.RectTransform!.SizeDelta = new Vector2(900f, 60f);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(PickupTemplates.CanvasScale);
        var text = go.AddComponent<Text>();
        text.Font = world.UI.Fonts.Latin;
        text.FontSize = 34f;
        text.FontStyle = FontStyle.Bold;
        text.Color = Color.FromHex("#2B2F55");
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Content = caption;
        return text;
    }

    /// <summary>Plays the floor's motion, holds it closed a moment, opens it again and plays it at the next speed.</summary>
    private sealed class FloorLoop : Component
    {
        private const float Hold = 0.9f;
        private Floor? _floor;
        /// <summary>
        /// Time at which the floor was seen landed; below zero while it is still moving.
        /// </summary>
        private double _closedAt = -1;
        /// <summary>
        /// Counts plays across the areas and is not reset when the area changes.
        /// </summary>
        private int _turn;

        public Text? Label { get; set; }

        public string Caption { get; set; } = string.Empty;

        protected override void OnStart()
        {
            _floor = GetComponent<Floor>();
            Play();
        }

        protected override void OnUpdate()
        {
            var state = _floor!.Animators[0].GetCurrentStateInfo(0);
            // The first animator speaks for the whole floor. The test on _closedAt records just
            // the first landed frame; otherwise the hold would start anew each frame and never
            // end.
            if (_closedAt < 0 && state.IsName(FloorTemplates.StateLanded))
            {
                _closedAt = World.Time.TimeAsDouble;
            }

            if (_closedAt >= 0 && World.Time.TimeAsDouble - _closedAt >= Hold)
            {
                // Re-activation resets the animators to the open pose, as the pool does when it hands a floor out again.
                GameObject.SetActive(false);
                GameObject.SetActive(true);
                Play();
            }
        }

        private void Play()
        {
            // The area is picked when a motion starts, so a change waits for the next play. At 25
            // seconds the division gives area 2; at 30 the remainder brings it back to 0.
            var area = (int)(World.Time.Time / AreaSeconds) % 3;
            var speeds = area switch
            {
                0 => _floor!.AreaOneSpeeds,
                1 => _floor!.AreaTwoSpeeds,
                _ => _floor!.AreaThreeSpeeds,
            };
            // The remainder wraps the running count around the list: with three speeds, turn 4
            // takes index 1. The list must not be empty.
            var speed = speeds[_turn++ % speeds.Count];
            _closedAt = -1;
            _floor.SetAnimationSpeed(speed);
            _floor.StartAnimation();
            if (Label is not null)
            {
                // For the first floor in area 0, a speed of 1.5 reads "1 halves  area 0 x1.50".
                Label.Content = Caption + "  area " + area.ToString(CultureInfo.InvariantCulture) + " x" + speed.ToString("0.00", CultureInfo.InvariantCulture);
            }
        }
    }
}
