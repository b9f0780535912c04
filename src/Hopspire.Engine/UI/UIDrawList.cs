using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>A vertex of a draw list: position in canvas space, texture coordinate (v down from the top), colour.</summary>
public struct UIDrawVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;
}

/// <summary>
/// One draw call: <see cref="IndexCount"/> indices from <see cref="FirstIndex"/>, sampling <see cref="Texture"/>
/// (null: plain white), clipped to <see cref="Clip"/> in canvas space when <see cref="HasClip"/>.
/// </summary>
public struct UIDrawCommand
{
    public Texture? Texture;
    public int FirstIndex;
    public int IndexCount;
    public RectangleF Clip;
    public bool HasClip;
    public BlendMode Blend;
}

/// <summary>
/// What one canvas draws, in order. Rebuilt only when something on the canvas changed (then <see cref="Version"/>
/// moves on); its arrays are kept and grow as needed, so an unchanged canvas costs nothing. After the canvas's own
/// elements an overlay (the focus ring) can be appended and replaced without rebuilding them.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawVertex[] _vertices = new UIDrawVertex[256];
    private int[] _indices = new int[384];
    private UIDrawCommand[] _commands = new UIDrawCommand[16];
    private int _contentVertices;
    private int _contentIndices;
    private int _contentCommands;
    private int _contentLastCommandIndices;

    internal UIDrawList(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    public int Version { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int CommandCount { get; private set; }

    public ReadOnlySpan<UIDrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    /// <summary>Canvas space to world space (to screen pixels for an overlay), as of the last preparation.</summary>
    public Matrix4x4 CanvasToWorld { get; internal set; } = Matrix4x4.Identity;

    public RenderMode RenderMode { get; internal set; }

    /// <summary>The camera of a screen-space camera canvas.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The layer of the canvas object (cameras draw the canvases of the layers they see).</summary>
    public int Layer { get; internal set; }

    internal void Begin()
    {
        VertexCount = 0;
        IndexCount = 0;
        CommandCount = 0;
    }

    internal void End()
    {
        _contentVertices = VertexCount;
        _contentIndices = IndexCount;
        _contentCommands = CommandCount;
        _contentLastCommandIndices = CommandCount > 0 ? _commands[CommandCount - 1].IndexCount : 0;
        Version++;
    }

    /// <summary>Whether something was appended after the canvas's own elements.</summary>
    internal bool HasOverlay => VertexCount != _contentVertices;

    /// <summary>The first vertex of the overlay (the count of the canvas's own vertices).</summary>
    internal int OverlayVertexStart => _contentVertices;

    /// <summary>Drops the overlay, keeping the canvas's own elements; append the new overlay, then <see cref="EndOverlay"/>.</summary>
    internal void BeginOverlay()
    {
        VertexCount = _contentVertices;
        IndexCount = _contentIndices;
        CommandCount = _contentCommands;
        if (CommandCount > 0)
        {
            // An overlay may have been merged into the last command of the elements.
            _commands[CommandCount - 1].IndexCount = _contentLastCommandIndices;
        }
    }

    internal void EndOverlay() => Version++;

    /// <summary>Appends a mesh transformed into canvas space; merges it into the last command when it can.</summary>
    internal void Append(VertexHelper mesh, in Matrix4x4 toCanvas, Texture? texture, BlendMode blend, Color tint, bool hasClip, RectangleF clip)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        if (idx.Count == 0)
        {
            return;
        }

        EnsureVertices(VertexCount + src.Count);
        EnsureIndices(IndexCount + idx.Count);
        var baseVertex = VertexCount;
        var plainTint = tint == Color.White;
        for (var i = 0; i < src.Count; i++)
        {
            var v = src[i];
            ref var d = ref _vertices[VertexCount++];
            d.Position = Vector3.Transform(v.Position, toCanvas);
            d.Uv = v.Uv;
            d.Color = plainTint ? v.Color : Multiply(v.Color, tint);
        }

        var first = IndexCount;
        for (var i = 0; i < idx.Count; i++)
        {
            _indices[IndexCount++] = baseVertex + idx[i];
        }

        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.Blend == blend && last.HasClip == hasClip && (!hasClip || last.Clip == clip)
                && last.FirstIndex + last.IndexCount == first)
            {
                last.IndexCount += idx.Count;
                return;
            }
        }

        if (CommandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[CommandCount++] = new UIDrawCommand
        {
            Texture = texture,
            FirstIndex = first,
            IndexCount = idx.Count,
            Clip = clip,
            HasClip = hasClip,
            Blend = blend,
        };
    }

    private static Color32 Multiply(Color32 c, Color tint) => new(
        (byte)Math.Clamp((int)((c.R * tint.R) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.G * tint.G) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.B * tint.B) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.A * tint.A) + 0.5f), 0, 255));

    private void EnsureVertices(int count)
    {
        if (count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(count, _vertices.Length * 2));
        }
    }

    private void EnsureIndices(int count)
    {
        if (count > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(count, _indices.Length * 2));
        }
    }
}
