/*
 * Describes drawable surfaces: geometry with its enclosing box, and the settings it is drawn with.
 * A Mesh exposes its arrays for editing in place; after such edits, Apply must run to recompute
 * the box and raise Version. The box can be carried through a matrix or merged with another. A
 * Material is plain mutable state, and its clones have their own settings but refer to the same
 * texture.
 */
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The bounds of this box after a transform (the box of its eight transformed corners).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Inverted start values, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on each axis: i = 5 (binary 101) takes Max.X,
            // Min.Y, Max.Z.
            var corner = new Vector3(
                (i & 1) == 0 ? Min.X : Max.X,
                (i & 2) == 0 ? Min.Y : Max.Y,
                (i & 4) == 0 ? Min.Z : Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Under rotation the result can be looser than the turned box: a unit cube turned 45°
        // about Y gets X and Z extents of about 0.707 instead of 0.5.
        return FromMinMax(min, max);
    }

    /// <summary>
    /// A default box counts as a point at the origin, so merging with one stretches the result to
    /// include the origin.
    /// </summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>Triangles with positions, normals, texture coordinates (v down) and vertex colours.</summary>
public sealed class Mesh : Asset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color32[] colors, int[] indices) : base(name)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException("Every vertex needs a normal, a texture coordinate and a colour.");
        }

        // The arrays are kept by reference, not copied, so the caller's later writes change this
        // mesh.
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        RecalculateBounds();
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color32[] Colors { get; }

    public int[] Indices { get; }

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Starts at 0 and rises by one per Apply, so a holder of derived data can compare it with the
    /// value it last saw.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Marks the arrays changed.</summary>
    public void Apply()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        // Without vertices there is no first element to start from; the box collapses to a point
        // at the origin.
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }
}

public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>How a surface is drawn: a main texture tinted by a colour, lit or unlit.</summary>
public sealed class Material : Asset
{
    public Material(string name) : base(name)
    {
    }

    public const string MainTextureProperty = "_MainTex";

    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public bool Lit { get; set; } = true;

    public bool Fog { get; set; } = true;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Emissive boost added to the lit colour (0 = none).</summary>
    public float Emission { get; set; }

    /// <summary>Draw both faces.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Later queues draw later; transparent surfaces default to 3000.</summary>
    public int RenderQueue { get; set; } = 2000;

    public void SetTexture(string property, Texture? texture)
    {
        // Any other property name is ignored here, and GetTexture answers null for it.
        if (property == MainTextureProperty)
        {
            MainTexture = texture;
        }
    }

    public Texture? GetTexture(string property) => property == MainTextureProperty ? MainTexture : null;

    /// <summary>
    /// A property added to Material must be listed here too, or clones fall back to its default.
    /// </summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        MainTexture = MainTexture,
        Color = Color,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        Lit = Lit,
        Fog = Fog,
        Blend = Blend,
        Emission = Emission,
        DoubleSided = DoubleSided,
        RenderQueue = RenderQueue,
    };
}
