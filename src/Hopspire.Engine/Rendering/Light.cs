namespace Hopspire.Engine;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    internal override void AttachToSystems() => World.Rendering.Lights.Add(this);

    internal override void DetachFromSystems() => World.Rendering.Lights.Remove(this);
}

/// <summary>Scene-wide lighting and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);

    /// <summary>Soft fill from straight above (the sky's share of the ambient light).</summary>
    public Color SkyLightColor { get; set; } = new(0.16f, 0.2f, 0.26f);

    /// <summary>Soft fill from straight below (light bounced off the ground).</summary>
    public Color GroundLightColor { get; set; } = new(0.1f, 0.1f, 0.08f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.75f, 0.88f, 1f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 80f;
}
