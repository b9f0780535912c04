using System.Globalization;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>
/// Dresses the main scene in the current stage's palette: sky, fog and light, the matching wave, and the stage's
/// pillar texture on the "Background" (new floors take their texture themselves). It dresses the scene when the
/// stage is created and again whenever the current stage changes under it (a choice on the title), re-skinning the
/// floors already standing.
/// </summary>
public sealed class StageLook : Component
{
    public const string WaveBodyPrefix = "WaveBody_";
    public const string PillarTextureKey = "PILLAR_TEXTURES_";

    private int _dressed;

    protected override void OnCreate() => Dress(World.Get<GameData>().StageIndex);

    protected override void OnUpdate()
    {
        var stage = World.Get<GameData>().StageIndex;
        if (stage == _dressed)
        {
            return;
        }

        Dress(stage);
        foreach (var floor in World.FindObjectsOfType<Floor>(includeInactive: true))
        {
            floor.LoadStageTexture();
        }
    }

    private void Dress(int stage)
    {
        _dressed = stage;
        var palette = StagePalette.For(stage);
        var rig = World.Require(StageObjectNames.Camera);
        var camera = rig.GetComponentInChildren<Camera>();
        var light = rig.GetComponentInChildren<Light>();
        palette.Apply(World.Rendering.Settings, camera, light);
        World.Rendering.Settings.FogStart = 24f;
        World.Rendering.Settings.FogEnd = 70f;

        // The stage's own reference: during a run the wave hangs under floor 0, or at the root after a skip.
        var wave = RequireComponent<StageManager>().Wave ?? Transform.Require<Wave>(StageObjectNames.Wave);
        foreach (var body in wave.Transform.Children)
        {
            if (body.GameObject.Name.StartsWith(WaveBodyPrefix, StringComparison.Ordinal))
            {
                body.GameObject.SetActive(body.GameObject.Name == WaveBodyPrefix + palette.Stage.ToString(CultureInfo.InvariantCulture));
            }
        }

        var suffix = palette.Stage.ToString(CultureInfo.InvariantCulture);
        var pillar = World.Require<ResourceManager>().Load<Texture>(PillarTextureKey + suffix, ResourcePaths.BackdropTexturePrefix + suffix);
        if (pillar is not null)
        {
            foreach (var renderer in World.Require(StageObjectNames.Background).GetComponentsInChildren<MeshRenderer>())
            {
                renderer.Material.SetTexture(Material.MainTextureProperty, pillar);
            }
        }
    }
}
