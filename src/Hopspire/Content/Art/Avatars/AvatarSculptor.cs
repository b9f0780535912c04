/*
 * Builds the mesh parts of one avatar and hangs them as children under the given model transform.
 * Sculpt drives it all: it fills one MeshBuilder with the body, head, limbs and face, then makes
 * separate builders for the ears, tail, tuft and headgear, which AddPart turns into objects that
 * can turn about their own pivots. In each builder the order matters, because shapes added before
 * OutlineShell get the navy shell and shapes added after it stay plain. Facial features are placed
 * through OnHead, which uses the character's own head radii, so a change of head shape moves them
 * along. Each call of Sculpt adds a new set of children, so one instance is meant for one call.
 */
using System.Numerics;
using Hopspire.Content.Art.Meshes;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Avatars;

/// <summary>
/// Builds one avatar: a round body, a head about half the height, dot eyes with a highlight and blush, then the
/// character's ears, tail and features, then the costume. Main volumes get a navy outline shell; face details do not.
/// </summary>
internal sealed class AvatarSculptor
{
    /// <summary>
    /// Baked into the mesh in the units of the part, so a part that AddPart scales, such as a hat,
    /// has its outline scaled with it.
    /// </summary>
    private const float OutlineWidth = 0.016f;

    /// <summary>
    /// With the default radii the head spans y 0.01 to 0.65 and the body −0.45 to 0.07. The 0.06 of
    /// overlap stands in for a neck, so moving or shrinking either one can open a gap.
    /// </summary>
    private static readonly Vector3 HeadCentre = new(0f, 0.33f, 0f);
    private static readonly Vector3 HeadRadii = new(0.37f, 0.32f, 0.33f);
    private static readonly Vector3 BodyCentre = new(0f, -0.19f, 0f);
    private static readonly Vector3 BodyRadii = new(0.27f, 0.26f, 0.24f);

    private readonly Material _material;
    private readonly Transform _model;
    private readonly AvatarCharacter _character;
    private readonly AvatarCostume _costume;
    private readonly AvatarLook _look;
    /// <summary>
    /// The radii in use for this character. OnHead and Smile read these rather than HeadRadii; a
    /// feature placed with the default radii would float or sink on the frog and the sheep.
    /// </summary>
    private readonly Vector3 _headRadii;

    public AvatarSculptor(Material material, Transform model, AvatarCharacter character, AvatarCostume costume)
    {
        this._material = material;
        this._model = model;
        this._character = character;
        this._costume = costume;
        _look = AvatarLook.For(character);
        // The frog's head is wider and flatter, and the sheep's is smaller, as Wool adds puffs
        // around it. Both still reach below the top of the body at y 0.07: the frog's head ends at
        // 0.04, the sheep's at 0.03.
        _headRadii = character switch
        {
            AvatarCharacter.Frog => new Vector3(0.4f, 0.29f, 0.34f),
            AvatarCharacter.Sheep => new Vector3(0.32f, 0.3f, 0.3f),
            _ => HeadRadii,
        };
    }

    /// <summary>
    /// Builds the main mesh first, then the separate parts. The scarf is split in two: its ring
    /// goes in before the outline shell, its stripe and loose end after it.
    /// </summary>
    public void Sculpt()
    {
        var body = new MeshBuilder();
        SculptVolumes(body);
        if (_costume == AvatarCostume.Knit)
        {
            ScarfRing(body);
        }

        // Closes the outlined stage of the body mesh. Anything moved below this call loses its
        // outline, and anything moved above it gains one, which would put navy rims around eyes
        // and blush.
        body.OutlineShell(0, OutlineWidth, Rgb.Navy);
        SculptFace(body);
        if (_costume == AvatarCostume.Knit)
        {
            ScarfEnd(body);
        }

        // The pivot is zero, so the coordinates used in the body mesh are those of the model
        // itself.
        AddPart("Body", _model, Vector3.Zero, Quaternion.Identity, body);
        Ears();
        Tail();
        if (_character == AvatarCharacter.Chick)
        {
            Tuft();
        }

        // Only these two costumes add headgear; the remaining one leaves the head bare.
        if (_costume == AvatarCostume.Straw)
        {
            StrawHat();
        }
        else if (_costume == AvatarCostume.Knit)
        {
            Beanie();
        }
    }

    // Volumes ----------------------------------------------------------------------------------

    private void SculptVolumes(MeshBuilder b)
    {
        var fur = _look.Fur;
        // Limb and foot colours are chosen apart: panda and fox have both dark, while the sheep
        // has dark feet but arms in its fur colour.
        var limbs = _character is AvatarCharacter.Panda or AvatarCharacter.Fox ? _look.Dark : fur;
        var feet = _character switch
        {
            AvatarCharacter.Penguin or AvatarCharacter.Chick => _look.Accent,
            AvatarCharacter.Panda or AvatarCharacter.Fox or AvatarCharacter.Sheep => _look.Dark,
            _ => fur,
        };

        // The sheep's head takes the light colour and its body and wool the fur colour, so the
        // face stands out from the fleece.
        b.Color = _character == AvatarCharacter.Sheep ? _look.Light : fur;
        Ellipsoid(b, HeadCentre, _headRadii, 14, 9);
        b.Color = fur;
        Ellipsoid(b, BodyCentre, BodyRadii, 12, 7);


        // Arms (flippers and wings are flatter).
        var flat = _character is AvatarCharacter.Penguin or AvatarCharacter.Chick;
        b.Color = limbs;
        for (var side = -1; side <= 1; side += 2)
        {
            // The sign of side mirrors the turn, so the lower end of each arm swings away from the
            // body, by about 23° for round arms and 32° for flat ones.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * (flat ? 0.55f : 0.4f));
            using (b.Place(new Vector3(side * 0.255f, -0.15f, -0.03f), rot))
            {
                b.Ellipsoid(flat ? new Vector3(0.05f, 0.14f, 0.09f) : new Vector3(0.075f, 0.12f, 0.075f), 8, 5);
            }
        }

        b.Color = feet;
        var footRadii = _character == AvatarCharacter.Frog ? new Vector3(0.12f, 0.06f, 0.13f) : new Vector3(0.1f, 0.065f, 0.12f);
        for (var side = -1; side <= 1; side += 2)
        {
            // The centre is raised by the foot's own vertical radius, so the sole touches y = −0.5
            // whatever the size: the frog's centre is at −0.44, the others' at −0.435.
            Ellipsoid(b, new Vector3(side * 0.12f, -0.5f + footRadii.Y, -0.05f), footRadii, 8, 4);
        }

        switch (_character)
        {
            case AvatarCharacter.Penguin:
                // The white face mask: two overlapping rounds around the eyes.
                b.Color = _look.Light;
                for (var side = -1; side <= 1; side += 2)
                {
                    var (p, n) = OnHead(side * 20f, 2f);
                    // The centre is sunk 0.07 along the normal and the depth radius is 0.1, so
                    // each round rises only 0.03 above the head. The eyes, set later at ±24°, land
                    // on top of these rounds at ±20°.
                    using (b.Place(p - (n * 0.07f), FromTo(-Vector3.UnitZ, n)))
                    {
                        b.Ellipsoid(new Vector3(0.16f, 0.19f, 0.1f), 10, 6);
                    }
                }

                break;
            case AvatarCharacter.Frog:
                for (var side = -1; side <= 1; side += 2)
                {
                    b.Color = _look.Fur;
                    // The bumps that carry the frog's eyes, rising to y 0.65 above a head that
                    // ends at 0.62. SculptFace places the eye whites against these numbers, so
                    // move both together.
                    Ellipsoid(b, new Vector3(side * 0.19f, 0.53f, -0.1f), new Vector3(0.125f, 0.12f, 0.12f), 10, 6);
                }

                break;
            case AvatarCharacter.Sheep:
                Wool(b);
                break;
        }
    }

    // Fluffy wool: a ring of puffs around the body and a crown of puffs over the head.
    private void Wool(MeshBuilder b)
    {
        b.Color = _look.Fur;
        for (var i = 0; i < 5; i++)
        {
            // The angles are −112.5°, −56.25°, 0°, 56.25° and 112.5°, with 0° at the front. The
            // puffs therefore wrap the chest and sides and leave the back open, and those with odd
            // i sit 0.06 higher.
            var a = (i - 2) * MathF.PI / 3.2f;
            var p = BodyCentre + new Vector3(MathF.Sin(a) * 0.22f, 0.02f + ((i % 2) * 0.06f), -MathF.Cos(a) * 0.19f);
            Ellipsoid(b, p, new Vector3(0.12f), 6, 4);
        }

        if (_costume == AvatarCostume.Knit)
        {
            // The beanie covers the crown of wool.
            return;
        }

        for (var i = 0; i < 4; i++)
        {
            // Gives azimuths −72°, −24°, 24° and 72° with elevations 48°, 62°, 48° and 62°, so the
            // puffs alternate in height across the head instead of mirroring left to right.
            var az = -72f + (i * 48f);
            var (p, _) = OnHead(az, i % 2 == 0 ? 48f : 62f);
            Ellipsoid(b, p + new Vector3(0f, 0.01f, 0.03f), new Vector3(0.11f), 6, 4);
        }

        Ellipsoid(b, HeadCentre + new Vector3(0f, 0.24f, 0.06f), new Vector3(0.15f, 0.1f, 0.15f), 6, 4);
    }

    /// <summary>
    /// Must run before the outline shell is made. The ring lies at y 0.02, where head and body
    /// overlap, and is squeezed to 0.92 in z because the body is shallower than it is wide.
    /// </summary>
    private void ScarfRing(MeshBuilder b)
    {
        b.Color = _look.KnitMain;
        using (b.Place(new Vector3(0f, 0.02f, -0.005f), Quaternion.Identity, new Vector3(1f, 1f, 0.92f)))
        {
            b.Torus(0.235f, 0.065f, 14, 5);
        }
    }

    // The stripe and the loose end hanging in front; inside the outline, so they get none of their own.
    private void ScarfEnd(MeshBuilder b)
    {
        b.Color = _look.KnitStripe;
        // The stripe is the ring again, slightly larger and pressed to 0.4 of its height. Its
        // outer radius is (0.235 + 0.068) × 1.02 ≈ 0.309 against the ring's 0.3, so it shows as a
        // narrow band about 0.009 proud of the wool.
        using (b.Place(new Vector3(0f, 0.02f, -0.005f), Quaternion.Identity, new Vector3(1.02f, 0.4f, 0.94f)))
        {
            b.Torus(0.235f, 0.068f, 14, 4);
        }

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        using (b.Place(new Vector3(0.12f, -0.12f, -0.25f), tilt))
        {
            b.Color = _look.KnitMain;
            b.RoundedBox(new Vector3(0.12f, 0.22f, 0.045f), 0.02f, 1);
            b.Color = _look.KnitStripe;
            using (b.Place(new Vector3(0f, -0.06f, 0f)))
            {
                // A little wider and deeper than the scarf end it crosses, so its faces lie just
                // outside those of the end instead of in the same plane.
                b.RoundedBox(new Vector3(0.125f, 0.04f, 0.05f), 0.015f, 1);
            }
        }
    }

    // Face -------------------------------------------------------------------------------------

    private void SculptFace(MeshBuilder b)
    {
        // A clean oval belly patch on the front of the body (inside the silhouette, so it needs no outline).
        if (_character != AvatarCharacter.Sheep)
        {
            b.Color = _look.Light;
            // Its front reaches z −0.255, only 0.015 beyond the body's −0.24, so it reads as a
            // patch rather than a bulge. On the sheep the front puff of wool takes this place.
            Ellipsoid(b, BodyCentre + new Vector3(0f, -0.03f, -0.185f), new Vector3(0.16f, 0.155f, 0.07f), 10, 6);
        }

        // Frog and panda have eyes of their own and return from this switch with the face
        // complete. The other characters fall through to the shared eyes, their own features and
        // the shared blush.
        switch (_character)
        {
            case AvatarCharacter.Frog:
                for (var side = -1; side <= 1; side += 2)
                {
                    var centre = new Vector3(side * 0.19f, 0.55f, -0.14f);
                    b.Color = Rgb.White;
                    Ellipsoid(b, centre + new Vector3(0f, 0f, -0.02f), new Vector3(0.085f, 0.085f, 0.07f), 10, 6);
                    // The pupil is set at z −0.225, close to the front of the eye white at −0.23,
                    // so about half of it stands out. It is shifted 0.01 toward the middle of the
                    // face.
                    Eye(b, centre + new Vector3(side * -0.01f, 0f, -0.085f), -Vector3.UnitZ, 1.05f);
                }

                Smile(b, 0.2f, -0.02f, 0.11f);
                Blush(b, 46f, -8f);
                return;
            case AvatarCharacter.Panda:
                for (var side = -1; side <= 1; side += 2)
                {
                    var (p, n) = OnHead(side * 25f, 5f);
                    b.Color = _look.Dark;
                    // The right-hand rotation applies first: the patch is rolled about its own
                    // facing axis, then turned onto the head. The roll is mirrored by side and
                    // moves the lower ends outward, which gives the drooping look.
                    using (b.Place(p, FromTo(-Vector3.UnitZ, n) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f)))
                    {
                        b.Ellipsoid(new Vector3(0.085f, 0.11f, 0.03f), 10, 5);
                    }

                    b.Color = Rgb.White;
                    // The dark patch serves as the eye, so only highlights are added. They are
                    // pushed 0.026 along the normal, near the patch's depth of 0.03, as they would
                    // otherwise be buried in it.
                    using (b.Place(p + (n * 0.026f) + new Vector3(side * -0.004f, 0.018f, 0f)))
                    {
                        b.Sphere(0.026f, 6, 4);
                    }

                    using (b.Place(p + (n * 0.026f) + new Vector3(side * 0.02f, -0.02f, 0f)))
                    {
                        b.Sphere(0.012f, 5, 3);
                    }
                }

                Muzzle(b, _look.Light, new Vector3(0.12f, 0.08f, 0.07f), _look.Dark);
                Blush(b, 44f, -12f);
                return;
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var (p, n) = OnHead(side * 24f, 6f);
            Eye(b, p, n, 1f);
        }

        switch (_character)
        {
            case AvatarCharacter.Rabbit:
                Nose(b, _look.Accent, 0.03f, -6f);
                MouthW(b);
                break;
            case AvatarCharacter.Cat:
                Cheeks(b, _look.Light);
                Nose(b, _look.Accent, 0.025f, -5f);
                b.Color = _look.Dark;
                for (var i = -1; i <= 1; i++)
                {
                    // Three forehead stripes at azimuths −10°, 0° and 10°, the middle one at
                    // elevation 52° and the outer ones at 46°. Turning +y onto the normal lays
                    // each stripe flat, with its long z axis running up and down the forehead.
                    var (p, n) = OnHead(i * 10f, 52f - (MathF.Abs(i) * 6f));
                    using (b.Place(p, FromTo(Vector3.UnitY, n)))
                    {
                        b.Ellipsoid(new Vector3(0.018f, 0.012f, 0.06f), 6, 3);
                    }
                }

                break;
            case AvatarCharacter.Bear:
                Muzzle(b, _look.Light, new Vector3(0.13f, 0.09f, 0.08f), Rgb.Navy);
                break;
            case AvatarCharacter.Fox:
                Cheeks(b, _look.Light);
                Nose(b, Rgb.Navy, 0.028f, -7f);
                break;
            case AvatarCharacter.Penguin:
                Beak(b, 0.065f, 0.11f);
                break;
            case AvatarCharacter.Chick:
                Beak(b, 0.06f, 0.09f);
                break;
            case AvatarCharacter.Sheep:
                // The sheep's head is already in the light colour, so the nose needs a darker
                // shade of it to be seen.
                Nose(b, Rgb.Darken(_look.Light, 0.35f), 0.022f, -8f);
                break;
        }

        Blush(b, 42f, -10f);
    }

    /// <summary>
    /// Expects n to be a unit vector pointing out of the face. Local −z is turned onto it, so
    /// negative z offsets in here lie toward the viewer, and size scales the offsets of the
    /// highlights as well as the eye.
    /// </summary>
    private void Eye(MeshBuilder b, Vector3 p, Vector3 n, float size)
    {
        var rot = FromTo(-Vector3.UnitZ, n);
        using (b.Place(p, rot, new Vector3(size)))
        {
            b.Color = Rgb.Navy;
            b.Ellipsoid(new Vector3(0.047f, 0.062f, 0.03f), 8, 6);
            b.Color = Rgb.White;
            // The x offset is not multiplied by a side, so both eyes carry the highlight on the
            // same side, as under a single light.
            using (b.Place(new Vector3(0.016f, 0.024f, -0.024f)))
            {
                b.Sphere(0.016f, 5, 3);
            }

            using (b.Place(new Vector3(-0.014f, -0.024f, -0.022f)))
            {
                b.Sphere(0.007f, 4, 2);
            }
        }
    }

    private void Blush(MeshBuilder b, float az, float el)
    {
        b.Color = Rgb.Hex("#FF9FB4");
        for (var side = -1; side <= 1; side += 2)
        {
            var (p, n) = OnHead(side * az, el);
            // Sunk by 0.004 with a depth radius of 0.012, the spot stands only 0.008 above the
            // head at its centre.
            using (b.Place(p - (n * 0.004f), FromTo(-Vector3.UnitZ, n)))
            {
                b.Ellipsoid(new Vector3(0.06f, 0.034f, 0.012f), 6, 3);
            }
        }
    }

    private void Nose(MeshBuilder b, Color32 color, float size, float el)
    {
        var (p, n) = OnHead(0f, el);
        b.Color = color;
        using (b.Place(p, FromTo(-Vector3.UnitZ, n)))
        {
            b.Ellipsoid(new Vector3(size * 1.3f, size, size * 0.8f), 6, 3);
        }
    }

    // A small "w" mouth under the nose.
    private void MouthW(MeshBuilder b)
    {
        b.Color = Rgb.Navy;
        var (p, n) = OnHead(0f, -15f);
        for (var side = -1; side <= 1; side += 2)
        {
            // Both halves use the normal at the middle of the face and differ only in their shift
            // and mirrored path, so they lie in one plane.
            using (b.Place(p + new Vector3(side * 0.018f, 0f, 0f), FromTo(-Vector3.UnitZ, n)))
            {
                Span<Vector3> path = [new(0f, 0.012f, 0f), new(side * 0.008f, -0.004f, -0.002f), new(side * 0.02f, 0.004f, 0f)];
                b.Tube(path, [0.006f, 0.006f, 0.006f], 5);
            }
        }
    }

    /// <summary>
    /// Draws the mouth as a tube through seven points of a parabola laid on the head. The width is
    /// the full span, y is measured from the head centre, and the middle hangs by half of sag: 0.11
    /// gives a dip of 0.055.
    /// </summary>
    private void Smile(MeshBuilder b, float width, float y, float sag)
    {
        b.Color = Rgb.Navy;
        Span<Vector3> path = stackalloc Vector3[7];
        Span<float> radii = stackalloc float[7];
        for (var i = 0; i < 7; i++)
        {
            var t = (i / 6f * 2f) - 1f;
            var x = t * width * 0.5f;
            var yy = HeadCentre.Y + y - (sag * (1f - (t * t)) * 0.5f);
            // Solves the head ellipsoid for its front z at this x and height. For the frog's
            // middle point, x is 0 and yy 0.255, so z is −0.34 × √0.933 ≈ −0.328. The floor of
            // 0.05 keeps the root real if a point falls outside the head's outline.
            var z = -_headRadii.Z * MathF.Sqrt(MathF.Max(0.05f, 1f - ((x * x) / (_headRadii.X * _headRadii.X)) - (((yy - HeadCentre.Y) * (yy - HeadCentre.Y)) / (_headRadii.Y * _headRadii.Y))));
            path[i] = new Vector3(x, yy, z - 0.004f);
            radii[i] = 0.011f;
        }

        b.Tube(path, radii, 6);
    }

    private void Muzzle(MeshBuilder b, Color32 color, Vector3 radii, Color32 nose)
    {
        var (p, n) = OnHead(0f, -14f);
        b.Color = color;
        using (b.Place(p - (n * 0.035f), FromTo(-Vector3.UnitZ, n)))
        {
            b.Ellipsoid(radii, 10, 6);
            b.Color = nose;
            // Placed in the muzzle's own turned frame and measured from its front, so the nose
            // stays on the tip for any muzzle depth. It reaches 0.015 past the front.
            using (b.Place(new Vector3(0f, 0.035f, -radii.Z + 0.01f)))
            {
                b.Ellipsoid(new Vector3(0.04f, 0.028f, 0.025f), 6, 4);
            }
        }
    }

    // Puffy white cheeks under the eyes (cat, fox).
    private void Cheeks(MeshBuilder b, Color32 color)
    {
        b.Color = color;
        for (var side = -1; side <= 1; side += 2)
        {
            var (p, n) = OnHead(side * 11f, -16f);
            using (b.Place(p - (n * 0.03f), FromTo(-Vector3.UnitZ, n)))
            {
                b.Ellipsoid(new Vector3(0.075f, 0.06f, 0.05f), 8, 5);
            }
        }
    }

    private void Beak(MeshBuilder b, float radius, float length)
    {
        var (p, n) = OnHead(0f, -6f);
        b.Color = _look.Accent;
        // The cone is centred on its origin, so its base is buried in the head. Its tip is rounded
        // with a ball, which shortens it: for the penguin it ends about 0.046 above the surface,
        // not 0.065. The 0.7 flattens the beak from top to bottom.
        using (b.Place(p + (n * 0.01f), FromTo(Vector3.UnitY, n), new Vector3(1f, 1f, 0.7f)))
        {
            b.Cone(radius, 0f, length, 0.02f, 8, 2);
        }
    }

    // Attached parts ---------------------------------------------------------------------------

    private void Ears()
    {
        // Azimuth and elevation in degrees for OnHead, and the outward lean in radians. The
        // sheep's 1.9 is about 109°, so its ears hang just below level. Characters without a case
        // get no ears and no ear objects.
        float az, el, tilt;
        switch (_character)
        {
            case AvatarCharacter.Rabbit:
                (az, el, tilt) = (16f, 66f, 0.14f);
                break;
            case AvatarCharacter.Cat:
                (az, el, tilt) = (34f, 48f, 0.45f);
                break;
            case AvatarCharacter.Fox:
                (az, el, tilt) = (32f, 50f, 0.38f);
                break;
            case AvatarCharacter.Bear:
            case AvatarCharacter.Panda:
                (az, el, tilt) = (40f, 46f, 0.6f);
                break;
            case AvatarCharacter.Sheep:
                (az, el, tilt) = (74f, 16f, 1.9f);
                break;
            default:
                return;
        }

        if (_costume == AvatarCostume.Knit && _character != AvatarCharacter.Sheep)
        {
            // Splay the ears so they poke out from under the beanie.
            tilt += 0.12f;
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var (p, _) = OnHead(side * az, el);
            // The yaw applies first and turns the front of the ear slightly outward, then the lean
            // tips it away from the head. Both signs follow side, which keeps the pair mirrored.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.15f);
            var ear = new MeshBuilder();
            SculptEar(ear);
            ear.OutlineShell(0, OutlineWidth, Rgb.Navy);
            SculptEarInner(ear);
            // Ear_L is the ear at negative x. The names must match AvatarModels.WobblyParts, and
            // the pivot is lowered by 0.02 so the root stays inside the head when the ear swings.
            AddPart(side < 0 ? "Ear_L" : "Ear_R", _model, p - new Vector3(0f, 0.02f, 0f), rot, ear);
        }
    }

    // An ear standing up along +y from its pivot.
    private void SculptEar(MeshBuilder b)
    {
        b.Color = _character == AvatarCharacter.Panda ? _look.Dark : _look.Fur;
        switch (_character)
        {
            case AvatarCharacter.Rabbit:
                using (b.Place(new Vector3(0f, 0.22f, 0f)))
                {
                    b.Ellipsoid(new Vector3(0.085f, 0.25f, 0.055f), 8, 7);
                }

                break;
            case AvatarCharacter.Cat:
            case AvatarCharacter.Fox:
                var tall = _character == AvatarCharacter.Fox ? 0.27f : 0.22f;
                // Centring at 0.45 of the height instead of half puts the base slightly below the
                // pivot, 0.011 for the cat, so the ear is rooted in the head.
                using (b.Place(new Vector3(0f, tall * 0.45f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 0.5f)))
                {
                    b.Cone(_character == AvatarCharacter.Fox ? 0.13f : 0.12f, 0f, tall, 0.035f, 8, 1);
                }

                if (_character == AvatarCharacter.Fox)
                {
                    // Darkens the upper part of the fox's ear, above 0.27 × 0.62 ≈ 0.167. It runs
                    // before Ears adds the outline and the inner ear, so it deals with the outer
                    // cone alone.
                    b.Recolor(0, _look.Dark, p => p.Y > tall * 0.62f);
                }

                break;
            case AvatarCharacter.Bear:
            case AvatarCharacter.Panda:
                using (b.Place(new Vector3(0f, 0.07f, 0f)))
                {
                    b.Ellipsoid(new Vector3(0.11f, 0.105f, 0.065f), 8, 6);
                }

                break;
            case AvatarCharacter.Sheep:
                b.Color = _look.Light;
                using (b.Place(new Vector3(0f, 0.11f, 0f)))
                {
                    b.Ellipsoid(new Vector3(0.065f, 0.13f, 0.04f), 8, 6);
                }

                break;
        }
    }

    /// <summary>
    /// Runs after the ear's outline, so the inlay has none. Each shape sits toward −z to show on
    /// the front: the rabbit's reaches −0.062 where the ear ends at −0.055. Panda and sheep have no
    /// case and add nothing.
    /// </summary>
    private void SculptEarInner(MeshBuilder b)
    {
        b.Color = _look.Accent;
        switch (_character)
        {
            case AvatarCharacter.Rabbit:
                using (b.Place(new Vector3(0f, 0.22f, -0.042f)))
                {
                    b.Ellipsoid(new Vector3(0.048f, 0.18f, 0.02f), 6, 5);
                }

                break;
            case AvatarCharacter.Cat:
            case AvatarCharacter.Fox:
                b.Color = _character == AvatarCharacter.Fox ? _look.Light : _look.Accent;
                using (b.Place(new Vector3(0f, 0.07f, -0.045f), Quaternion.Identity, new Vector3(1f, 1f, 0.25f)))
                {
                    b.Cone(0.07f, 0f, 0.13f, 0.02f, 6, 1);
                }

                break;
            case AvatarCharacter.Bear:
                using (b.Place(new Vector3(0f, 0.065f, -0.055f)))
                {
                    b.Ellipsoid(new Vector3(0.06f, 0.055f, 0.02f), 8, 5);
                }

                break;
        }
    }

    private void Tail()
    {
        var tail = new MeshBuilder();
        // Works out to (0, −0.27, 0.22), just inside the back of the body. The shapes below are
        // relative to this point, so the tail swings from its root and the joint stays hidden.
        var pivot = BodyCentre + new Vector3(0f, -0.08f, BodyRadii.Z - 0.02f);
        tail.Color = _look.Fur;
        switch (_character)
        {
            case AvatarCharacter.Rabbit:
            case AvatarCharacter.Bear:
            case AvatarCharacter.Panda:
                tail.Color = _character == AvatarCharacter.Rabbit ? _look.Light : _look.Fur;

                using (tail.Place(new Vector3(0f, 0f, 0.06f)))
                {
                    tail.Sphere(_character == AvatarCharacter.Rabbit ? 0.095f : 0.07f, 8, 6);
                }

                break;
            case AvatarCharacter.Cat:
                {
                    Span<Vector3> path = [new(0f, 0f, 0f), new(0.1f, 0.0f, 0.1f), new(0.24f, 0.06f, 0.1f), new(0.31f, 0.2f, 0.06f), new(0.29f, 0.34f, 0.03f), new(0.22f, 0.42f, 0.02f)];
                    // One radius for each point of the path. The tail curls out to x 0.31, beyond
                    // the body's 0.27, so it can be seen from the front.
                    tail.Tube(path, [0.05f, 0.05f, 0.048f, 0.046f, 0.045f, 0.042f], 8);
                    tail.Color = _look.Dark;
                    using (tail.Place(path[^1]))
                    {
                        tail.Sphere(0.05f, 6, 4);
                    }
                }

                break;
            case AvatarCharacter.Fox:
                {
                    Span<Vector3> path = [new(0f, 0f, 0f), new(0.13f, 0.02f, 0.1f), new(0.28f, 0.1f, 0.1f), new(0.36f, 0.25f, 0.06f)];
                    tail.Tube(path, [0.05f, 0.1f, 0.13f, 0.11f], 10);
                    tail.Color = _look.Light;
                    // The pale tip starts at y 0.27, close to where the first tube ends at 0.25,
                    // and is slightly thinner there. The two overlap, so the joint and the tip's
                    // starting cap stay hidden inside the fur.
                    Span<Vector3> tip = [new(0.35f, 0.27f, 0.06f), new(0.36f, 0.36f, 0.04f), new(0.32f, 0.44f, 0.03f)];
                    tail.Tube(tip, [0.105f, 0.085f, 0.045f], 10);
                }

                break;
            case AvatarCharacter.Penguin:
                // A turn of 2.2 radians, about 126°, about x points the cone backward and down,
                // and the z scale of 0.4 makes it a flat wedge.
                using (tail.Place(new Vector3(0f, -0.12f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.2f), new Vector3(1f, 1f, 0.4f)))
                {
                    tail.Cone(0.09f, 0f, 0.14f, 0.02f, 8, 1);
                }

                break;
            case AvatarCharacter.Chick:
                tail.Color = _look.Dark;
                for (var i = -1; i <= 1; i++)
                {
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
                    using (tail.Place(new Vector3(i * 0.03f, 0.02f, 0.03f), rot))
                    {
                        // The inner step lifts the feather 0.06 along the already turned axis, so
                        // it fans about its root and not about its middle.
                        using (tail.Place(new Vector3(0f, 0.06f, 0f)))
                        {
                            tail.Ellipsoid(new Vector3(0.035f, 0.075f, 0.025f), 6, 4);
                        }
                    }
                }

                break;
            case AvatarCharacter.Sheep:
                for (var i = 0; i < 2; i++)
                {
                    using (tail.Place(new Vector3((i - 0.5f) * 0.05f, i * 0.04f, 0.05f)))
                    {
                        tail.Sphere(0.06f, 6, 4);
                    }
                }

                break;
            // The frog leaves here, before the outline and AddPart, so it gets no empty Tail
            // object.
            default:
                return;
        }

        tail.OutlineShell(0, OutlineWidth, Rgb.Navy);
        AddPart("Tail", _model, pivot, Quaternion.Identity, tail);
    }

    // A sprout of three feathers on the chick's head.
    private void Tuft()
    {
        var b = new MeshBuilder { Color = _look.Fur };
        for (var i = -1; i <= 1; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * 0.45f);
            using (b.Place(Vector3.Zero, rot))
            {
                using (b.Place(new Vector3(0f, 0.06f, 0f)))
                {
                    // The middle feather is longer than its neighbours, which lean 0.45 radians to
                    // either side.
                    b.Ellipsoid(new Vector3(0.03f, i == 0 ? 0.09f : 0.07f, 0.025f), 6, 4);
                }
            }
        }

        b.OutlineShell(0, OutlineWidth, Rgb.Navy);
        // At 88° the point is almost the crown of the head, about y 0.65. The pivot then goes 0.02
        // lower to root the feathers.
        var (p, _) = OnHead(0f, 88f);
        AddPart("Tuft", _model, p - new Vector3(0f, 0.02f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f), b);
    }

    private void StrawHat()
    {
        var straw = Rgb.Hex("#F3D48C");
        var b = new MeshBuilder { Color = straw };
        // The profile runs from the axis at the top, down the crown, out along the brim, around
        // its edge and back underneath to the axis, so the hat is closed. Each piece starts where
        // the last one ends; change an end point and its neighbour has to follow.
        b.Lathe(
            new Profile()
                .Line(0f, 0.17f, 0.15f, 0.17f)
                .Arc(0.15f, 0.13f, 0.04f, 90f, 0f, 2)
                .Line(0.19f, 0.13f, 0.205f, 0.045f)
                .Arc(0.235f, 0.045f, 0.03f, 180f, 270f, 2)
                .Line(0.235f, 0.015f, 0.45f, -0.005f)
                .Arc(0.45f, -0.021f, 0.016f, 90f, -90f, 3)
                .Line(0.45f, -0.037f, 0f, -0.02f),
            14);
        b.OutlineShell(0, OutlineWidth, Rgb.Navy);
        b.Color = _look.Ribbon;
        using (b.Place(new Vector3(0f, 0.065f, 0f)))
        {
            // The band's radius of 0.208 is just over the crown's widest 0.205, so it wraps the
            // crown without being swallowed. It spans y 0.04 to 0.09.
            b.Cylinder(0.208f, 0.05f, 0f, 14);
        }

        // Woven rings on the brim and a flower on the band.
        b.Color = Rgb.Darken(straw, 0.12f);
        using (b.Place(new Vector3(0f, 0.006f, 0f)))
        {
            b.Torus(0.35f, 0.007f, 14, 4);
        }

        // About 0.212 from the axis, just outside the band, on the front at negative x. Petals and
        // centre are then offset toward −z so they face forward.
        var flower = new Vector3(-0.15f, 0.07f, -0.15f);
        b.Color = Rgb.White;
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2f / 5f;
            using (b.Place(flower + new Vector3(MathF.Cos(a) * 0.032f, MathF.Sin(a) * 0.032f, -0.01f)))
            {
                b.Sphere(0.024f, 4, 2);
            }
        }

        b.Color = Rgb.Hex("#FFD23F");
        using (b.Place(flower + new Vector3(0f, 0f, -0.025f)))
        {
            b.Sphere(0.02f, 5, 3);
        }

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.14f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
        // The hat is modelled at one size for all characters; the anchor and scale in the look fit
        // it to the particular head.
        AddPart("Hat", _model, _look.Straw.At, tilt, b, _look.Straw.Scale);
    }

    private void Beanie()
    {
        var b = new MeshBuilder { Color = _look.KnitMain };
        using (b.Place(new Vector3(0f, -0.12f, 0f), Quaternion.Identity, new Vector3(1f, 0.72f, 0.92f)))
        {
            // A quarter arc closed by a flat underside. After the 0.72 squash the dome is about
            // 0.284 high, so its top lies at −0.12 + 0.284 = 0.164, which the pompom's pivot
            // relies on.
            b.Lathe(new Profile().Arc(0f, 0f, 0.395f, 90f, 0f, 6).Line(0.395f, 0f, 0f, 0f), 14);
        }

        // The turned-up cuff.
        b.Color = Rgb.Lighten(_look.KnitMain, 0.12f);
        using (b.Place(new Vector3(0f, -0.12f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 0.93f)))
        {
            b.Cylinder(0.41f, 0.1f, 0.035f, 14, 1);
        }

        b.OutlineShell(0, OutlineWidth, Rgb.Navy);
        b.Color = _look.KnitStripe;
        using (b.Place(new Vector3(0f, -0.02f, 0f), Quaternion.Identity, new Vector3(1f, 0.55f, 0.92f)))
        {
            // At this height the dome's radius is about 0.37 and the stripe reaches 0.385, so it
            // stands 0.015 proud. A different dome or height needs a new ring radius.
            b.Torus(0.355f, 0.03f, 14, 4);
        }

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
        var hat = AddPart("Hat", _model, _look.Knit.At, tilt, b, _look.Knit.Scale);

        var pom = new MeshBuilder { Color = _look.KnitStripe };
        using (pom.Place(new Vector3(0f, 0.075f, 0f)))
        {
            pom.Sphere(0.095f, 8, 6);
        }

        pom.OutlineShell(0, OutlineWidth, Rgb.Navy);
        // Parented to the hat, so it inherits the hat's tilt, scale and any wobble and can still
        // swing by itself. The pivot at 0.16 is just under the dome's top, and the ball reaches
        // 0.02 below it to hide the joint.
        AddPart("Pompom", hat, new Vector3(0f, 0.16f, 0f), Quaternion.Identity, pom);
    }

    // Helpers ----------------------------------------------------------------------------------

    private Transform AddPart(string name, Transform parent, Vector3 pivot, Quaternion rotation, MeshBuilder mesh, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pivot;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = new Vector3(scale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh($"Avatar/{_character}/{_costume}/{name}");
        renderer.SharedMaterial = _material;
        return go.Transform;
    }

    private static void Ellipsoid(MeshBuilder b, Vector3 centre, Vector3 radii, int segments, int rings)
    {
        using (b.Place(centre))
        {
            b.Ellipsoid(radii, segments, rings);
        }
    }

    /// <summary>A point on the head and its normal; azimuth 0° faces the camera, positive to the avatar's left (+x).</summary>
    private (Vector3 Point, Vector3 Normal) OnHead(float azimuthDegrees, float elevationDegrees)
    {
        var az = azimuthDegrees * MathF.PI / 180f;
        var el = elevationDegrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), -MathF.Cos(az) * MathF.Cos(el));
        // Scaling the direction by the radii gives the surface point; dividing by them gives the
        // ellipsoid's true normal, which differs from the direction unless the radii are equal.
        // With both angles 0 the default head gives the point (0, 0.33, −0.33) and the normal −z.
        return (HeadCentre + (dir * _headRadii), Vector3.Normalize(dir / _headRadii));
    }

    /// <summary>
    /// Gives the shortest turn from one direction to the other. Both must be unit vectors, since
    /// their dot product is used as the cosine of the angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        // Rounding can push the product of unit vectors just past 1, for which Acos would return
        // NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Vectors along the same line have a cross product near zero, which cannot be normalised
        // into an axis. The frog's eyes take this path: from and to are both −z, so the result is
        // the identity.
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
