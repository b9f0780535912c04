using System.Globalization;
using Hopspire.Content.Art;
using Hopspire.Engine;

namespace Hopspire.Content.Templates;

/// <summary>
/// Dresses the main scene in the chosen stage's palette when the stage is created: sky, fog and light, the matching
/// wave, and the stage's pillar texture on the "Background" (floors take their texture themselves).
/// </summary>
public sealed class StageLook : Component
{
    public const string WaveBodyPrefix = "WaveBody_";
    public const string PillarTextureKey = "PILLAR_TEXTURES_";

    protected override void OnCreate()
    {
        var stage = GameData.getInstance.StageIndex;
        var palette = StagePalette.For(stage);
        var camera = World.Find("Camera")?.GetComponentInChildren<Camera>();
        var light = World.Find("Camera")?.GetComponentInChildren<Light>();
        palette.Apply(World.Rendering.Settings, camera, light);
        World.Rendering.Settings.FogStart = 24f;
        World.Rendering.Settings.FogEnd = 70f;

        if (Transform.Find("Wave") is { } wave)
        {
            foreach (var body in wave.Children)
            {
                if (body.GameObject.Name.StartsWith(WaveBodyPrefix, StringComparison.Ordinal))
                {
                    body.GameObject.SetActive(body.GameObject.Name == WaveBodyPrefix + palette.Stage.ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        var suffix = palette.Stage.ToString(CultureInfo.InvariantCulture);
        var pillar = GS_ResourceMng.getInstance?.load<Texture>(PillarTextureKey + suffix, ArtContent.BackdropTexturePath + suffix);
        if (World.Find("Background") is { } background && pillar is not null)
        {
            foreach (var renderer in background.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.Material.SetTexture(Material.MainTextureProperty, pillar);
            }
        }
    }
}
