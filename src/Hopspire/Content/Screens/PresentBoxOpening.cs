using System.Globalization;
using System.Numerics;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Screens;

namespace Hopspire.Content.Screens;

/// <summary>
/// The present box's opening, played on "Start": a drum roll that shakes the box harder and harder, a squash, then
/// the lid pops off with a burst of confetti and the box puffs away; the drawn avatar drops in and lands with a
/// fanfare. The events call <see cref="PresentBox"/>: the sounds, <see cref="PresentBox.OnOpen"/> as the lid flies,
/// <see cref="PresentBox.OnSet"/> once the avatar has landed and <see cref="PresentBox.OnComplete"/> at the end.
/// </summary>
public static class PresentBoxOpening
{
    public const string State = "present_open";
    public const string Confetti = "Confetti";

    /// <summary>When the lid pops and the avatar is tossed in; the avatar lands about 1.45 s later.</summary>
    public const float PopTime = 1.3f;

    public const float LandTime = 2.78f;
    public const float Length = 3.1f;

    private const int ConfettiCount = 12;

    private static readonly Color32[] Colours =
    [
        Rgb.Hex("#FF6F8E"), Rgb.Hex("#FFC53A"), Rgb.Hex("#62D39B"), Rgb.Hex("#4CB8F2"), Rgb.Hex("#A68BF0"), Rgb.Hex("#FF8A5C"),
    ];

    /// <summary>Adds the hidden confetti pieces under "Confetti" of the box template.</summary>
    public static void AddConfetti(World world, GameObject box)
    {
        var material = world.GetOrCreate<ArtMaterials>().VertexLit;
        var root = new GameObject(Confetti, box.Transform);
        for (var i = 0; i < ConfettiCount; i++)
        {
            var piece = new GameObject(PieceName(i), root.Transform);
            piece.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            var b = new MeshBuilder { Color = Colours[i % Colours.Length] };
            if (i % 3 == 0)
            {
                b.Extrude(Star(0.28f, 0.13f), 0.08f, 0.025f, 20f);
            }
            else
            {
                b.RoundedBox(new Vector3(0.34f, 0.2f, 0.05f), 0.04f, 1);
            }

            b.OutlineShell(0, 0.02f, Rgb.Navy);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = b.ToMesh(i % 3 == 0 ? "Stage/PresentBox/ConfettiStar" : "Stage/PresentBox/ConfettiBit");
            renderer.SharedMaterial = material;
            piece.SetActive(false);
        }
    }

    /// <summary>The opening clip with its events.</summary>
    public static AnimationClip Clip()
    {
        var clip = new AnimationClip("PresentBox/Open", Length);

        // Drum roll: the box rocks faster and wider, the lid rattles, then a deep squash before the pop.
        var rock = new List<Keyframe> { new(0f, 0f, Ease.InOut) };
        var rattle = new List<Keyframe> { new(0f, 0.68f, Ease.InOut) };
        var t = 0f;
        for (var i = 1; t < 1.08f; i++)
        {
            t += 0.11f - (0.05f * MathF.Min(t / 1.1f, 1f));
            var swing = (i % 2 == 0 ? 1f : -1f) * (2f + (7f * t));
            rock.Add(new Keyframe(t, swing, Ease.InOut));
            rattle.Add(new Keyframe(t, i % 2 == 0 ? 0.68f : 0.74f + (0.05f * t), Ease.InOut));
        }

        rock.Add(new Keyframe(1.15f, 0f, Ease.InOut));
        rattle.Add(new Keyframe(1.15f, 0.6f, Ease.InOut));
        rattle.Add(new Keyframe(PopTime, 0.62f, Ease.Out));
        rattle.Add(new Keyframe(1.75f, 3.1f, Ease.InOut));
        clip.Curve("Box", AnimProperty.LocalEulerZ, rock.ToArray());
        clip.Curve("Lid", AnimProperty.LocalEulerZ, Ease.InOut, (0f, 0f), (0.6f, 4f), (1.0f, -6f), (1.15f, 0f), (PopTime, 0f), (1.95f, 200f));
        clip.Curve("Lid", AnimProperty.LocalPositionY, rattle.ToArray());
        clip.Curve("Lid", AnimProperty.LocalPositionX, Ease.Out, (PopTime, 0f), (1.95f, -0.9f));

        clip.Curve("Box", AnimProperty.LocalScaleY, Ease.InOut, (0f, 1f), (0.5f, 0.96f), (0.9f, 1.02f), (1.15f, 0.74f), (PopTime, 1.22f), (1.42f, 0.95f), (1.5f, 1.05f), (1.72f, 0f));
        clip.Curve("Box", AnimProperty.LocalScaleX, Ease.InOut, (0f, 1f), (1.15f, 1.16f), (PopTime, 0.88f), (1.42f, 1.04f), (1.5f, 1.08f), (1.72f, 0f));
        clip.Curve("Box", AnimProperty.LocalScaleZ, Ease.InOut, (0f, 1f), (1.15f, 1.16f), (PopTime, 0.88f), (1.42f, 1.04f), (1.5f, 1.08f), (1.72f, 0f));
        clip.Curve("Box", AnimProperty.Active, Ease.Step, (0f, 1f), (1.74f, 0f));
        clip.Curve("Lid", AnimProperty.LocalScaleX, Ease.In, (0f, 1f), (1.8f, 1f), (2.05f, 0f));
        clip.Curve("Lid", AnimProperty.LocalScaleY, Ease.In, (0f, 1f), (1.8f, 1f), (2.05f, 0f));
        clip.Curve("Lid", AnimProperty.LocalScaleZ, Ease.In, (0f, 1f), (1.8f, 1f), (2.05f, 0f));
        clip.Curve("Lid", AnimProperty.Active, Ease.Step, (0f, 1f), (2.06f, 0f));

        for (var i = 0; i < ConfettiCount; i++)
        {
            Burst(clip, i);
        }

        clip.Event(0f, nameof(PresentBox.OnSe), GameConstants.SeGacha1);
        clip.Event(PopTime, nameof(PresentBox.OnSe), GameConstants.SeGacha2);
        clip.Event(PopTime + 0.02f, nameof(PresentBox.OnOpen));
        clip.Event(LandTime, nameof(PresentBox.OnSe), GameConstants.SeGacha3);
        clip.Event(LandTime + 0.1f, nameof(PresentBox.OnSet));
        clip.Event(Length, nameof(PresentBox.OnComplete));
        return clip;
    }

    /// <summary>One piece flies out of the box in a fan, tumbles and shrinks away as it falls.</summary>
    private static void Burst(AnimationClip clip, int i)
    {
        var path = Confetti + "/" + PieceName(i);
        var a = ((i / (float)ConfettiCount) * MathF.PI) + 0.15f;
        var reach = 1.5f + (0.45f * (i % 3));
        var dx = MathF.Cos(a) * reach * 1.3f;
        var dy = 0.6f + (MathF.Sin(a) * reach);
        var dz = -0.8f - (0.5f * (i % 2));
        var flyEnd = PopTime + 0.45f;
        var fallEnd = PopTime + 1.15f;
        clip.Curve(path, AnimProperty.Active, Ease.Step, (0f, 0f), (PopTime, 1f), (fallEnd, 0f));
        clip.Curve(path, AnimProperty.LocalPositionX, Ease.Out, (PopTime, 0f), (flyEnd, dx), (fallEnd, dx * 1.25f));
        clip.Curve(path, AnimProperty.LocalPositionY, Ease.Out, (PopTime, 0.6f), (flyEnd, dy), (fallEnd, dy - 1.1f));
        clip.Curve(path, AnimProperty.LocalPositionZ, Ease.Out, (PopTime, 0f), (flyEnd, dz));
        clip.Curve(path, AnimProperty.LocalEulerZ, Ease.Linear, (PopTime, 0f), (fallEnd, (i % 2 == 0 ? 1f : -1f) * 600f));
        clip.Curve(path, AnimProperty.LocalEulerX, Ease.Linear, (PopTime, 0f), (fallEnd, 300f + (40f * i)));
        foreach (var axis in (ReadOnlySpan<string>)[AnimProperty.LocalScaleX, AnimProperty.LocalScaleY, AnimProperty.LocalScaleZ])
        {
            clip.Curve(path, axis, Ease.Out, (PopTime, 0.2f), (PopTime + 0.12f, 1.2f), (fallEnd - 0.35f, 1f), (fallEnd, 0f));
        }
    }

    private static string PieceName(int i) => "P" + i.ToString(CultureInfo.InvariantCulture);

    private static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i] = (i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return points;
    }
}
