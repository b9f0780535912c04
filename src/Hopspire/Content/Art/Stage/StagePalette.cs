/*
 * Holds six fixed colour sets, one per stage, and hands them out by stage number. Engine colours
 * (Color) feed Apply, which writes them into a scene's render settings, camera and light; the
 * Color32 values are read directly by the code that paints textures and builds meshes. The table
 * is built once, and its records are shared by all callers.
 */
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// One stage's colours: the scene's sky, fog, light and ambient for the scene builder, and the colours its floor,
/// backdrop and wave are painted in.
/// </summary>
public sealed record StagePalette(
    int Stage,
    string Theme,
    Color Sky,
    Color Fog,
    Color Light,
    float LightIntensity,
    Color Ambient,
    Color32 Lip,
    Color32 Face,
    Color32 Accent,
    Color32 HazardA,
    Color32 HazardB,
    Color32 Wall,
    Color32 WallAccent,
    Color32 WaterDeep,
    Color32 WaterLight,
    Color32 Foam)
{
    /// <summary>
    /// Must equal the number of rows in Table: For uses it as its upper bound before indexing, so a
    /// larger value would let a lookup run past the array.
    /// </summary>
    public const int Count = 6;

    /// <summary>
    /// Row order matters, because For looks up by position and not by the Stage value: stage 3 is
    /// read from index 2. Arguments are positional, and the last ten share one type, so two swapped
    /// colours still compile. The theme strings also matter: StagePhotos picks its sky drawing by
    /// matching "sunset", "night" and "temple".
    /// </summary>
    private static readonly StagePalette[] Table =
    [
        new(1, "meadow", Hex("#8ED6F5"), Hex("#C4EBFA"), Hex("#FFF1D9"), 1.05f, Hex("#A4C8E6"),
            Rgb.Hex("#86D35A"), Rgb.Hex("#E7B984"), Rgb.Hex("#C98F5B"), Rgb.Hex("#FFD23F"), Rgb.Hex("#3B3F70"),
            Rgb.Hex("#CFE5C4"), Rgb.Hex("#8FC77A"), Rgb.Hex("#3A8FD6"), Rgb.Hex("#7FD0F2"), Rgb.Hex("#F4FDFF")),
        new(2, "sunset", Hex("#FFB98F"), Hex("#FFD0B0"), Hex("#FFD4A8"), 1.0f, Hex("#B89AD6"),
            Rgb.Hex("#FFD9B3"), Rgb.Hex("#FF8F73"), Rgb.Hex("#E0665A"), Rgb.Hex("#7D5BB0"), Rgb.Hex("#FFEBD0"),
            Rgb.Hex("#C79AD4"), Rgb.Hex("#FFC78F"), Rgb.Hex("#6B4FA8"), Rgb.Hex("#D38BC9"), Rgb.Hex("#FFF1E2")),
        new(3, "lagoon", Hex("#7EE2E8"), Hex("#BDF3F2"), Hex("#FFFBEB"), 1.05f, Hex("#92DAE9"),
            Rgb.Hex("#F6FFFD"), Rgb.Hex("#58C6D3"), Rgb.Hex("#2F9DB5"), Rgb.Hex("#FF7C6B"), Rgb.Hex("#FFFFFF"),
            Rgb.Hex("#D3F5F1"), Rgb.Hex("#8EE0DC"), Rgb.Hex("#1F7FB8"), Rgb.Hex("#54D1E0"), Rgb.Hex("#FFFFFF")),
        new(4, "candy", Hex("#FFD3E8"), Hex("#FFE6F2"), Hex("#FFF6FB"), 1.0f, Hex("#E3CBF2"),
            Rgb.Hex("#FFF5DE"), Rgb.Hex("#FF9FC8"), Rgb.Hex("#F07AAE"), Rgb.Hex("#6FDDB9"), Rgb.Hex("#FFFFFF"),
            Rgb.Hex("#C4F2E0"), Rgb.Hex("#FFFFFF"), Rgb.Hex("#C66BD9"), Rgb.Hex("#FFA8D8"), Rgb.Hex("#FFF7FC")),
        new(5, "night", Hex("#2A3366"), Hex("#3B467F"), Hex("#E6E0FF"), 0.9f, Hex("#5B69A8"),
            Rgb.Hex("#FFE37A"), Rgb.Hex("#5563AE"), Rgb.Hex("#3F4A8C"), Rgb.Hex("#FFD84D"), Rgb.Hex("#2B2F55"),
            Rgb.Hex("#3C4A86"), Rgb.Hex("#FFE68A"), Rgb.Hex("#2E3F8F"), Rgb.Hex("#6F8BE0"), Rgb.Hex("#E8F0FF")),
        new(6, "temple", Hex("#F5D690"), Hex("#F8E5B6"), Hex("#FFEFC6"), 1.05f, Hex("#CFA6C4"),
            Rgb.Hex("#FFEAA3"), Rgb.Hex("#E8B84A"), Rgb.Hex("#C48A2C"), Rgb.Hex("#7B3B70"), Rgb.Hex("#FFD65E"),
            Rgb.Hex("#94507F"), Rgb.Hex("#F2C65A"), Rgb.Hex("#6E3A86"), Rgb.Hex("#C57BC0"), Rgb.Hex("#FFF5DA")),
    ];

    /// <summary>Lights a scene in this stage's colours: fog and clear colour toward the sky, a warm key light.</summary>
    public void Apply(RenderSettings settings, Camera? camera = null, Light? light = null)
    {
        settings.Fog = true;
        settings.FogColor = Fog;
        // The three fill colours are scaled down from the palette's values, so a table edit
        // reaches the scene only in proportion.
        settings.AmbientColor = Ambient * 0.72f;
        settings.SkyLightColor = Sky * 0.22f;
        settings.GroundLightColor = Light * 0.1f;
        // Camera and light are optional; a null one is skipped and the settings above still apply.
        if (camera is not null)
        {
            camera.BackgroundColor = Sky;
        }

        if (light is not null)
        {
            light.Color = Light;
            // Stage 1's 1.05 becomes 0.84 here, and the night stage's 0.9 becomes 0.72.
            light.Intensity = LightIntensity * 0.8f;
        }
    }

    /// <summary>The palette of stage <paramref name="stage"/> (1 … 6); other values give stage 1's.</summary>
    public static StagePalette For(int stage) => stage is >= 1 and <= Count ? Table[stage - 1] : Table[0];

    /// <summary>
    /// Exposes the lookup array itself, zero-based, so stage 1 is at index 0.
    /// </summary>
    public static IReadOnlyList<StagePalette> All => Table;

    private static Color Hex(string hex) => Color.FromHex(hex);
}
