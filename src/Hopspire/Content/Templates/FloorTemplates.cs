using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>
/// The five floor kinds and the start tile. Every kind waits open, with its pieces clear of the column the avatar
/// jumps up, and on "IsMove" plays a readable wind-up and then snaps shut over the column; the end of that motion is
/// its end event, and from then on it is closed for good: a player still below it is shut out. Each moving piece
/// carries, under its "Hit" group (off until the floor moves):
/// <list type="bullet">
/// <item>"Top", a one-way landing surface (tag "Floor"), which lets a piece closing from the side pass through the avatar;</item>
/// <item>"Ceiling", a thin solid underside (tag "Floor"), so a jump into a closed floor bumps back down;</item>
/// <item>"Land", a thin trigger on the top surface (tag "Floor"), which scores the floor on landing;</item>
/// <item>"Caught", a trigger in the hazard-striped leading end (tag "Caught"), which holds an avatar the piece closes on
/// (on one piece of a pair that closes together, so the avatar is caught once).</item>
/// </list>
/// An avatar standing on a floor has its centre 0.3 below the floor's origin and its feet on the surface 0.8 below it,
/// so one left on a finished floor is within the wave's reach and one on the next floor is not. "CameraMove" is a
/// trigger in the column at the floor's level.
/// </summary>
public static class FloorTemplates
{
    public const string StateIdle = "Idle";
    public const string StateMove = "Move";
    public const string StateLanded = "Landed";
    public const string PartsName = "Parts";

    /// <summary>Surface of a floor below its origin.</summary>
    public const float SurfaceDrop = 0.8f;

    /// <summary>Width of the hazard-striped leading end of a piece.</summary>
    public const float JawWidth = 0.4f;

    public const int KindCount = 5;

    private static readonly string[] ControllerNames = ["Floor_1", "Floor_2", "Floor_3", "Floor_4", "Floor_5"];

    private const float Half = FloorParts.ColumnWidth * 0.5f;
    private const float Thickness = FloorParts.Thickness;
    private const float Depth = FloorParts.Depth;
    private const float PivotY = -SurfaceDrop - (Thickness * 0.5f);

    private const float DartLength = 2.4f;
    private const float ShiftLength = 3.6f;
    private const float BladeArm = Half * 0.5f;

    /// <summary>The progress of a final approach at these fractions of its time: slow at first, fastest at the close.</summary>
    private static readonly (float T, float Progress)[] SnapCurve = [(0f, 0f), (0.25f, 0.0625f), (0.5f, 0.25f), (0.75f, 0.5625f), (0.875f, 0.7656f), (1f, 1f)];

    // The final approach of each kind: the halves' retraction, the dart's and the slab's x, the blades' and flaps' angle.
    private static readonly Approach HalvesSnap = new(0.9f, 1.9f, 1.7f, 0f);
    private static readonly Approach DartSnap = new(0.4f, 1.05f, -4.65f, -(DartLength * 0.5f) + 0.4f);
    private static readonly Approach BladesSnap = new(1.5f, 2f, 96f, 0f);
    private static readonly Approach FlapsSnap = new(1.2f, 1.8f, 92f, 0f);
    private static readonly Approach ShiftSnap = new(1.85f, 2.6f, 4.6f, (ShiftLength * 0.5f) - 0.4f);

    /// <summary>A final approach from <see cref="From"/> at <see cref="Start"/> to <see cref="To"/> at <see cref="End"/>.</summary>
    private readonly record struct Approach(float Start, float End, float From, float To);

    public static void Register(ResourceRegistry resources)
    {
        for (var kind = 1; kind <= KindCount; kind++)
        {
            var k = kind;
            resources.Register(ResourcePaths.FloorPrefix + k.ToString(CultureInfo.InvariantCulture), world => Build(world, k));
        }

        resources.Register(ResourcePaths.StartFloor, StartTile);
    }

    /// <summary>The name of a kind's animation controller, which tells the kind of a floor copy.</summary>
    public static string ControllerName(int kind) => ControllerNames[kind - 1];

    /// <summary>Authored length of a kind's motion up to the moment it closes (its end event), in seconds.</summary>
    public static float CloseTime(int kind) => SnapOf(kind).End;

    private static Approach SnapOf(int kind) => kind switch
    {
        1 => HalvesSnap,
        2 => DartSnap,
        3 => BladesSnap,
        4 => FlapsSnap,
        _ => ShiftSnap,
    };

    /// <summary>The template of floor kind <paramref name="kind"/> (1 … 5).</summary>
    public static GameObject Build(World world, int kind)
    {
        var texture = FloorTexture(world);
        var root = GameObject.CreateTemplate(world, ControllerName(kind));
        var floor = root.AddComponent<Floor>();
        var parts = new GameObject(PartsName, root.Transform);
        var relay = parts.AddComponent<GetChildEvent>();
        relay.Parent = root;
        var clip = new AnimationClip($"Floor_{kind}/Move", CloseTime(kind));
        var landed = new AnimationClip($"Floor_{kind}/Landed", 0.3f);
        string[] pieces;
        switch (kind)
        {
            case 1:
                pieces = SlidingHalves(parts.Transform, texture, clip);
                Speeds(floor, [0.9f, 1f, 1.1f], [1.15f, 1.3f, 1.45f], [1.45f, 1.65f, 1.85f]);
                break;
            case 2:
                pieces = Dart(parts.Transform, texture, clip);
                Speeds(floor, [1f], [1f, 1.1f], [1.1f, 1.2f, 1.3f]);
                break;
            case 3:
                pieces = TwistingBlades(parts.Transform, texture, clip);
                Speeds(floor, [0.9f, 1f], [1.1f, 1.25f], [1.35f, 1.55f]);
                break;
            case 4:
                pieces = FoldingFlaps(parts.Transform, texture, clip);
                Speeds(floor, [0.9f, 1f], [1.1f, 1.25f, 1.4f], [1.35f, 1.55f, 1.75f]);
                break;
            default:
                pieces = ShiftingSlab(parts.Transform, texture, clip);
                Speeds(floor, [1f], [1.1f], [1.2f, 1.35f]);
                break;
        }

        // The last frame of the motion may fall just short of its end; the settled floor holds the closed pose exactly.
        foreach (var curve in clip.Curves)
        {
            landed.Curve(curve.Path, curve.Property, Ease.Step, (0f, curve.Keys[^1].Value));
        }

        foreach (var piece in pieces)
        {
            clip.Curve(piece + "/Hit", AnimProperty.Active, Ease.Step, (0f, 1f));
            Thunk(landed, piece);
        }

        CameraMove(parts.Transform);
        clip.Curve("CameraMove", AnimProperty.Active, Ease.Step, (0f, 1f));
        Puff(parts.Transform, landed);
        clip.Event(clip.Length, nameof(GetChildEvent.FinishAnimation));

        parts.AddComponent<Animator>().Controller = new AnimatorController.Builder(ControllerName(kind))
            .Trigger(Floor.TriggerMove)
            .State(StateIdle)
            .State(StateMove, clip)
            .State(StateLanded, landed)
            .AnyTransition(StateMove, canTransitionToSelf: false).WhenTrigger(Floor.TriggerMove)
            .Transition(StateMove, StateLanded).ExitTime(1f)
            .Build();
        return root;
    }

    /// <summary>One tile of the start platform, its top at y = 0, with a solid surface and the landing trigger.</summary>
    public static GameObject StartTile(World world)
    {
        var root = StageProps.StartTile(world, FloorTexture(world));
        root.Name = "FLOOR_0";
        // Its own floor behaviour gives the tile the stage texture; a start floor never moves the camera.
        root.AddComponent<Floor>().CanShortcut = true;
        var size = new Vector3(StageProps.StartTileWidth, 0.9f, 3.2f);
        Collider(root.Transform, "Solid", Player.TagFloor, new Vector3(0f, -size.Y * 0.5f, 0f), size);
        Collider(root.Transform, "Land", Player.TagFloor, new Vector3(0f, 0.025f, 0f), new Vector3(size.X, 0.15f, size.Z - 0.2f), trigger: true);
        return root;
    }

    // Kinds --------------------------------------------------------------------------------------------

    /// <summary>Kind 1: two halves that twitch, pull back, and slide together over the column.</summary>
    private static string[] SlidingHalves(Transform parts, Texture? texture, AnimationClip clip)
    {
        const float idle = 1.3f;
        var back = HalvesSnap.From;
        // Both halves meet the avatar at once; one jaw's trigger is enough to hold it, so it is caught once.
        Piece(parts, "Half_L", texture, 0f, Half, 1, new Vector3(-Half - idle, PivotY, 0f), catches: false);
        Piece(parts, "Half_R", texture, -Half, 0f, -1, new Vector3(Half + idle, PivotY, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            var keys = new List<Keyframe>
            {
                new(0f, side * (Half + idle), Ease.InOut),
                new(0.35f, side * (Half + idle - 0.12f), Ease.InOut),
                new(0.6f, side * (Half + back), Ease.Linear),
                new(HalvesSnap.Start, side * (Half + back), Ease.Linear),
            };
            AddSnap(keys, HalvesSnap with { From = side * (Half + back), To = side * Half });
            clip.Curve(side < 0 ? "Half_L" : "Half_R", AnimProperty.LocalPositionX, [.. keys]);
        }

        return ["Half_L", "Half_R"];
    }

    /// <summary>Kind 2: a short slab that waits at the left, flinches, and darts in over the column.</summary>
    private static string[] Dart(Transform parts, Texture? texture, AnimationClip clip)
    {
        const float home = -4.4f;
        Piece(parts, "Dart", texture, -DartLength * 0.5f, DartLength * 0.5f, 1, new Vector3(home, PivotY, 0f));
        var keys = new List<Keyframe>
        {
            new(0f, home, Ease.InOut),
            new(0.2f, DartSnap.From, Ease.Linear),
            new(DartSnap.Start, DartSnap.From, Ease.Linear),
        };
        AddSnap(keys, DartSnap);
        clip.Curve("Dart", AnimProperty.LocalPositionX, [.. keys]);
        return ["Dart"];
    }

    /// <summary>Kind 3: two upright blades that tease a quarter turn, wind back and twist flat together.</summary>
    private static string[] TwistingBlades(Transform parts, Texture? texture, AnimationClip clip)
    {
        Piece(parts, "Blade_L", texture, -BladeArm, BladeArm, 1, new Vector3(-BladeArm, PivotY, 0f), new Vector3(0f, 0f, -90f), catches: false);
        Piece(parts, "Blade_R", texture, -BladeArm, BladeArm, -1, new Vector3(BladeArm, PivotY, 0f), new Vector3(0f, 0f, 90f));
        for (var side = -1; side <= 1; side += 2)
        {
            // The left blade's inner end points down at -90°; turning toward 0° brings it up into place.
            var keys = new List<Keyframe>
            {
                new(0f, side * 90f, Ease.InOut),
                new(0.45f, side * 62f, Ease.InOut),
                new(0.95f, side * 100f, Ease.InOut),
                new(1.35f, side * 80f, Ease.InOut),
                new(BladesSnap.Start, side * BladesSnap.From, Ease.Linear),
            };
            AddSnap(keys, BladesSnap with { From = side * BladesSnap.From });
            clip.Curve(side < 0 ? "Blade_L" : "Blade_R", AnimProperty.LocalEulerZ, [.. keys]);
        }

        return ["Blade_L", "Blade_R"];
    }

    /// <summary>Kind 4: two flaps hanging from the sides like open trapdoors, swaying, then folding up flat.</summary>
    private static string[] FoldingFlaps(Transform parts, Texture? texture, AnimationClip clip)
    {
        Piece(parts, "Flap_L", texture, 0f, Half, 1, new Vector3(-Half, PivotY, 0f), new Vector3(0f, 0f, -90f), catches: false);
        Piece(parts, "Flap_R", texture, -Half, 0f, -1, new Vector3(Half, PivotY, 0f), new Vector3(0f, 0f, 90f));
        for (var side = -1; side <= 1; side += 2)
        {
            var keys = new List<Keyframe>
            {
                new(0f, side * 90f, Ease.InOut),
                new(0.3f, side * 76f, Ease.InOut),
                new(0.6f, side * 98f, Ease.InOut),
                new(0.9f, side * 84f, Ease.InOut),
                new(FlapsSnap.Start, side * FlapsSnap.From, Ease.Linear),
            };
            AddSnap(keys, FlapsSnap with { From = side * FlapsSnap.From });
            clip.Curve(side < 0 ? "Flap_L" : "Flap_R", AnimProperty.LocalEulerZ, [.. keys]);
        }

        return ["Flap_L", "Flap_R"];
    }

    /// <summary>Kind 5: a slab at the right that feints in twice, stopping just short of the column, then shifts in.</summary>
    private static string[] ShiftingSlab(Transform parts, Texture? texture, AnimationClip clip)
    {
        const float home = 5.4f;
        const float feint = (ShiftLength * 0.5f) + 0.42f;
        Piece(parts, "Shift", texture, -ShiftLength * 0.5f, ShiftLength * 0.5f, -1, new Vector3(home, PivotY, 0f));
        var keys = new List<Keyframe>
        {
            new(0f, home, Ease.InOut),
            new(0.45f, feint, Ease.Linear),
            new(0.7f, feint, Ease.InOut),
            new(1.05f, 4f, Ease.InOut),
            new(1.4f, feint + 0.08f, Ease.Linear),
            new(1.6f, feint + 0.08f, Ease.InOut),
            new(ShiftSnap.Start, ShiftSnap.From, Ease.Linear),
        };
        AddSnap(keys, ShiftSnap);
        clip.Curve("Shift", AnimProperty.LocalPositionX, [.. keys]);
        return ["Shift"];
    }

    // Pieces -----------------------------------------------------------------------------------------

    /// <summary>
    /// A moving piece spanning <paramref name="x0"/> … <paramref name="x1"/> from its pivot along x, its hazard end at
    /// x1 (<paramref name="lead"/> = 1) or x0 (−1), placed at <paramref name="pivot"/> and turned by <paramref name="euler"/>.
    /// </summary>
    private static void Piece(Transform parts, string name, Texture? texture, float x0, float x1, int lead, Vector3 pivot, Vector3 euler = default, bool catches = true)
    {
        var piece = new GameObject(name, parts);
        piece.Transform.LocalPosition = pivot;
        piece.Transform.LocalEulerAngles = euler;
        var bodyFrom = lead > 0 ? x0 : x0 + JawWidth;
        var bodyTo = lead > 0 ? x1 - JawWidth : x1;
        var jawAt = lead > 0 ? x1 - (JawWidth * 0.5f) : x0 + (JawWidth * 0.5f);
        Visual(piece.Transform, "Body", texture, (bodyFrom + bodyTo) * 0.5f, bodyTo - bodyFrom, FloorAtlas.FaceBand);
        Visual(piece.Transform, "Jaw", texture, jawAt, JawWidth, FloorAtlas.HazardBand);

        var hit = new GameObject("Hit", piece.Transform);
        hit.SetActive(false);
        var mid = (x0 + x1) * 0.5f;
        var length = x1 - x0;
        Collider(hit.Transform, "Top", Player.TagFloor, new Vector3(mid, 0f, 0f), new Vector3(length, Thickness, Depth)).IsOneWay = true;
        Collider(hit.Transform, "Ceiling", Player.TagFloor, new Vector3(mid, (-Thickness * 0.5f) + 0.06f, 0f), new Vector3(length, 0.12f, Depth));
        Collider(hit.Transform, "Land", Player.TagFloor, new Vector3(mid, (Thickness * 0.5f) + 0.025f, 0f), new Vector3(length - 0.1f, 0.15f, Depth - 0.2f), trigger: true);

        if (catches)
        {
            // The jaw's origin is the height a caught avatar is held from; its volume stays clear of the top and the underside.
            var jaw = new GameObject(Player.TagCaught, hit.Transform);
            jaw.Transform.LocalPosition = new Vector3(jawAt, 0f, 0f);
            Collider(jaw.Transform, string.Empty, Player.TagCaught, new Vector3(0f, 0.05f, 0f), new Vector3(JawWidth, 0.55f, Depth - 0.2f), trigger: true);
        }
    }

    private static void Visual(Transform piece, string name, Texture? texture, float x, float width, Vector2 band)
    {
        var go = new GameObject(name, piece);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = FloorParts.Mesh($"Floor/{piece.GameObject.Name}/{name}", new Vector3(width, Thickness, Depth), Vector3.Zero, band);
        renderer.SharedMaterial = piece.GameObject.World.GetOrCreate<ArtMaterials>().Floor(texture);
    }

    /// <summary>A box collider on <paramref name="parent"/>'s own object (empty name) or on a new child of that name.</summary>
    private static BoxCollider Collider(Transform parent, string name, string tag, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = name.Length == 0 ? parent.GameObject : new GameObject(name, parent);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private static void CameraMove(Transform parts)
    {
        var go = new GameObject("CameraMove", parts);
        go.SetActive(false);
        Collider(go.Transform, string.Empty, Player.TagCameraMove, new Vector3(0f, -SurfaceDrop - 0.45f, 0f), new Vector3(0.5f, 0.6f, 1f), trigger: true);
    }

    // Motion -----------------------------------------------------------------------------------------

    /// <summary>The final approach of <paramref name="snap"/>, accelerating into the close.</summary>
    private static void AddSnap(List<Keyframe> keys, Approach snap)
    {
        for (var i = 1; i < SnapCurve.Length; i++)
        {
            var (t, progress) = SnapCurve[i];
            keys.Add(new Keyframe(snap.Start + ((snap.End - snap.Start) * t), snap.From + ((snap.To - snap.From) * progress), Ease.Linear));
        }
    }

    /// <summary>
    /// How long (authored seconds) before it closes a kind first reaches into the avatar's column: the avatar must be
    /// through the floor by then, and still above it at the close, to land.
    /// </summary>
    public static float ColumnEntryLead(int kind)
    {
        var body = AvatarTemplates.BodySize.X * 0.5f;
        var snap = SnapOf(kind);
        var entry = kind switch
        {
            1 => body,
            2 => -body - (DartLength * 0.5f),
            3 => MathF.Acos((BladeArm - body) / BladeArm) * 180f / MathF.PI,
            4 => MathF.Acos((Half - body) / Half) * 180f / MathF.PI,
            _ => body + (ShiftLength * 0.5f),
        };
        var progress = (entry - snap.From) / (snap.To - snap.From);
        for (var i = 1; i < SnapCurve.Length; i++)
        {
            var (t0, p0) = SnapCurve[i - 1];
            var (t1, p1) = SnapCurve[i];
            if (progress <= p1)
            {
                var t = t0 + ((t1 - t0) * (progress - p0) / (p1 - p0));
                return (1f - t) * (snap.End - snap.Start);
            }
        }

        return 0f;
    }

    /// <summary>The closed pieces settle with a small squash.</summary>
    private static void Thunk(AnimationClip landed, string piece)
    {
        foreach (var part in (ReadOnlySpan<string>)["Body", "Jaw"])
        {
            landed.Curve(piece + "/" + part, AnimProperty.LocalScaleY, Ease.InOut, (0f, 1f), (0.08f, 0.86f), (0.2f, 1.04f), (0.3f, 1f));
        }
    }

    /// <summary>A puff of dust where the floor shuts ("syougeki" keeps its own look when the stage texture is applied).</summary>
    private static void Puff(Transform parts, AnimationClip landed)
    {
        var go = new GameObject(Floor.KeepTextureName, parts);
        go.Transform.LocalPosition = new Vector3(0f, -SurfaceDrop - 0.2f, -Depth * 0.5f - 0.05f);
        go.Transform.LocalScale = Vector3.Zero;
        var b = new MeshBuilder();
        for (var i = 0; i < 7; i++)
        {
            var a = (i / 7f * MathF.PI * 2f) + 0.3f;
            var r = 0.16f + (i % 3 * 0.05f);
            b.Color = Rgb.WithAlpha(Rgb.White, (byte)(200 - (i % 2 * 50)));
            using (b.Place(new Vector3(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.2f, -i * 0.002f)))
            {
                b.Panel(r * 2f, r * 2f, r, 0f, 4);
            }
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Floor/Puff");
        renderer.SharedMaterial = ArtMaterials.Translucent("Art/Puff", 3100);
        landed.Curve(Floor.KeepTextureName, AnimProperty.LocalScaleX, Ease.Out, (0f, 0.4f), (0.3f, 2.2f));
        landed.Curve(Floor.KeepTextureName, AnimProperty.LocalScaleY, Ease.Out, (0f, 0.4f), (0.3f, 1.6f));
        landed.Curve(Floor.KeepTextureName, AnimProperty.LocalScaleZ, Ease.Step, (0f, 1f));
        landed.Curve(Floor.KeepTextureName, AnimProperty.ColorA, Ease.In, (0f, 1f), (0.3f, 0f));
    }

    private static void Speeds(Floor floor, List<float> areaOne, List<float> areaTwo, List<float> areaThree)
    {
        floor.AreaOneSpeeds = areaOne;
        floor.AreaTwoSpeeds = areaTwo;
        floor.AreaThreeSpeeds = areaThree;
    }

    private static Texture? FloorTexture(World world) =>
        world.Resources.Load<Texture2D>(ResourcePaths.FloorTexturePrefix + world.Get<GameData>().StageIndex.ToString(CultureInfo.InvariantCulture));
}
