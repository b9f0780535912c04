/*
 * Turns UI draw lists into indexed triangle draws. BeginFrame advances the frame count that ages
 * the cached buffers; DrawForCamera and DrawOverlays then pick lists by render mode and pass them
 * to Draw. Draw has Upload refresh the list's buffers and its per-command visibility, then sets
 * clip, blend, texture and sampler for each command it issues. One effect and one pair of scratch
 * arrays serve all lists, so lists are handled one after another on the device's thread.
 */
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI draw lists: overlay canvases over the finished frame in screen pixels, camera canvases in
/// their camera's pass, world-space canvases with every camera that sees their layer. Each list is copied to GPU
/// buffers only when its version moves; clip rectangles become scissor rectangles.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// The GPU copy of one draw list, kept from frame to frame. Visible is computed from the same
    /// version of the list as the buffers, so its entries match the commands being drawn.
    /// </summary>
    private sealed class ListBuffers
    {
        public DynamicVertexBuffer? Vertices;
        public DynamicIndexBuffer? Indices;
        public int Version = -1;
        /// <summary>
        /// The value of _frame when the list was last drawn, whether or not that draw had to copy
        /// anything.
        /// </summary>
        public int LastFrame;

        /// <summary>Per command: some vertex it draws has any opacity.</summary>
        public bool[] Visible = new bool[16];
    }

    private readonly GraphicsDevice _device;
    private readonly GpuResources _resources;
    private readonly BasicEffect _effect;
    /// <summary>
    /// Keyed by object identity, so two lists with equal content still get buffers of their own. An
    /// entry keeps its list reachable until BeginFrame drops it.
    /// </summary>
    private readonly Dictionary<UIDrawList, ListBuffers> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIDrawList> _stale = new(4);
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None };
    /// <summary>
    /// Source and target are added unscaled. The source colours are already multiplied by their
    /// alpha, so a half-transparent vertex adds half its colour.
    /// </summary>
    private readonly BlendState _additive = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    /// <summary>
    /// Scratch arrays grow to at least double and never shrink, so only the leading part belongs to
    /// the list being uploaded; the rest is left over from earlier ones.
    /// </summary>
    private VertexPositionColorTexture[] _scratch = new VertexPositionColorTexture[256];
    private int[] _indexScratch = new int[384];
    private int _frame;

    public UiRenderer(GraphicsDevice device, GpuResources resources)
    {
        this._device = device;
        this._resources = resources;
        _effect = new BasicEffect(device)
        {
            LightingEnabled = false,
            FogEnabled = false,
            VertexColorEnabled = true,
            TextureEnabled = true,
        };
    }

    /// <summary>Starts a frame: buffers of canvases that were not drawn for a while are released.</summary>
    public void BeginFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (list, entry) in _buffers)
        {
            // A list last drawn in frame 10 is kept through frame 130 and released in frame 131.
            // If it is drawn again later, Upload makes new buffers.
            if (_frame - entry.LastFrame > 120)
            {
                _stale.Add(list);
            }
        }

        foreach (var list in _stale)
        {
            var entry = _buffers[list];
            entry.Vertices?.Dispose();
            entry.Indices?.Dispose();
            _buffers.Remove(list);
        }
    }

    /// <summary>The overlay canvases, over everything, in screen pixels of a target of the given size.</summary>
    public void DrawOverlays(UISystem ui, int width, int height)
    {
        // Set before any Draw, because Scissor maps clip rectangles through the device's current
        // viewport. DrawForCamera sets none and relies on the one already in place.
        _device.Viewport = new Viewport(0, 0, width, height);
        // Bottom is 0 and top is the height, so canvas y grows upwards. The wide depth range keeps
        // elements shifted or tilted in z from being cut off.
        var projection = XnaMatrix.CreateOrthographicOffCenter(0, width, 0, height, -100000f, 100000f);
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var list = canvases[i].DrawList;
            if (list.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                Draw(list, XnaMatrix.Identity, projection, depthRead: false);
            }
        }
    }

    /// <summary>The canvases drawn in a camera's pass: world-space ones it sees (depth-tested), then its own camera canvases.</summary>
    public void DrawForCamera(UISystem ui, Camera camera)
    {
        var view = GpuRenderer.ToXna(camera.ViewMatrix);
        var projection = GpuRenderer.ToXna(camera.ProjectionMatrix);
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var list = canvases[i].DrawList;
            if (list.RenderMode == RenderMode.WorldSpace && camera.SeesLayer(list.Layer))
            {
                Draw(list, view, projection, depthRead: true);
            }
        }

        // A second pass over the canvases, so the camera's own ones land over the world-space ones
        // whatever their order in the collection.
        for (var i = 0; i < canvases.Count; i++)
        {
            var list = canvases[i].DrawList;
            if (list.RenderMode == RenderMode.ScreenSpaceCamera && list.Camera == camera && camera.SeesLayer(list.Layer))
            {
                Draw(list, view, projection, depthRead: false);
            }
        }
    }

    private void Draw(UIDrawList list, XnaMatrix view, XnaMatrix projection, bool depthRead)
    {
        // Returning before Upload leaves LastFrame untouched, so the buffers of an empty or
        // disabled canvas age out.
        if (list.IndexCount == 0 || !list.Canvas.IsActiveAndEnabled)
        {
            return;
        }

        var entry = Upload(list);
        var world = GpuRenderer.ToXna(list.CanvasToWorld);
        _effect.World = world;
        _effect.View = view;
        _effect.Projection = projection;
        _device.SetVertexBuffer(entry.Vertices);
        _device.Indices = entry.Indices;
        // DepthRead tests against the scene but writes no depth, so elements in one canvas plane
        // do not hide each other and command order decides what is on top.
        _device.DepthStencilState = depthRead ? DepthStencilState.DepthRead : DepthStencilState.None;
        // XNA matrices act on row vectors, so the leftmost factor is applied first.
        var toClip = world * view * projection;
        var viewport = _device.Viewport;
        var commands = list.Commands;
        for (var c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            if (command.IndexCount == 0 || !entry.Visible[c])
            {
                // Fully transparent vertices leave the target as it is, whatever the texture or blend.
                continue;
            }

            if (command.HasClip)
            {
                var scissor = Scissor(command.Clip, toClip, viewport);
                // A clip outside the viewport comes back with a negative size: one spanning 900 to
                // 1000 in a viewport 800 wide gives 800 - 900 = -100.
                if (scissor.Width <= 0 || scissor.Height <= 0)
                {
                    continue;
                }

                _device.RasterizerState = _scissored;
                _device.ScissorRectangle = scissor;
            }
            else
            {
                _device.RasterizerState = _plain;
            }

            _device.BlendState = command.Blend == BlendMode.Additive ? _additive : BlendState.AlphaBlend;
            _effect.Texture = _resources.Get(command.Texture);
            // A repeating texture (a raw image scrolled past its edge) wraps; everything else clamps at its edges.
            var repeat = command.Texture?.Wrap == WrapMode.Repeat;
            // A command without a texture fails both comparisons and gets LinearClamp.
            _device.SamplerStates[0] = command.Texture?.Filter == FilterMode.Point
                ? repeat ? SamplerState.PointWrap : SamplerState.PointClamp
                : repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                // Apply sends the effect's matrices and texture to the device, so it has to follow
                // the assignments above and be repeated for each command.
                pass.Apply();
                // The base vertex is 0 because indices count from the start of the whole list, not
                // from the command's first vertex.
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, command.FirstIndex, command.IndexCount / 3);
            }
        }

        // Puts back the states that later opaque drawing needs, with the scissor test off. The
        // sampler, the bound buffers and the scissor rectangle stay as the last command left them.
        _device.RasterizerState = _plain;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
    }

    /// <summary>The pixel rectangle (top-left origin) covering a canvas-space clip rectangle.</summary>
    private static XnaRectangle Scissor(RectangleF clip, XnaMatrix toClip, Viewport viewport)
    {
        // The bounds start inverted so that the first corner replaces all four.
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the right edge and bit 1 the upper one, so 0 to 3 visit all four
            // corners. All are needed, since a rotated canvas can have its extremes at any of
            // them.
            var p = new Microsoft.Xna.Framework.Vector4((i & 1) == 0 ? clip.X : clip.XMax, (i & 2) == 0 ? clip.Y : clip.YMax, 0f, 1f);
            var q = Microsoft.Xna.Framework.Vector4.Transform(p, toClip);
            // Avoids dividing by zero for a corner in the camera's own plane.
            var w = MathF.Abs(q.W) < 1e-8f ? 1e-8f : q.W;
            var x = viewport.X + ((q.X / w) + 1f) * 0.5f * viewport.Width;
            // Clip space has y up and pixels have y down, hence the flip: at a height of 600, a
            // clip-space y of 0.5 lands 150 pixels below the viewport's top.
            var y = viewport.Y + (1f - ((q.Y / w) + 1f) * 0.5f) * viewport.Height;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        // Limits to the viewport, then rounds outwards so partly covered pixels stay: 10.4 to 20.2
        // becomes 10 to 21, a width of 11.
        var x0 = (int)MathF.Floor(MathF.Max(minX, viewport.X));
        var y0 = (int)MathF.Floor(MathF.Max(minY, viewport.Y));
        var x1 = (int)MathF.Ceiling(MathF.Min(maxX, viewport.X + viewport.Width));
        var y1 = (int)MathF.Ceiling(MathF.Min(maxY, viewport.Y + viewport.Height));
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private ListBuffers Upload(UIDrawList list)
    {
        if (!_buffers.TryGetValue(list, out var entry))
        {
            entry = new ListBuffers();
            _buffers[list] = entry;
        }

        // Set before the early return, so a list that is drawn but unchanged still counts as in
        // use.
        entry.LastFrame = _frame;
        if (entry.Version == list.Version && entry.Vertices is not null)
        {
            return entry;
        }

        var vertices = list.Vertices;
        if (_scratch.Length < vertices.Length)
        {
            _scratch = new VertexPositionColorTexture[Math.Max(vertices.Length, _scratch.Length * 2)];
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var c = v.Color;
            // Adding 127 before the integer division rounds to nearest: a red of 200 at alpha 128
            // gives 25727 / 255 = 100.
            var a = c.A;
            // Textures are uploaded premultiplied; so are the vertex colours.
            _scratch[i] = new VertexPositionColorTexture(
                new Microsoft.Xna.Framework.Vector3(v.Position.X, v.Position.Y, v.Position.Z),
                new Microsoft.Xna.Framework.Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a),
                new Microsoft.Xna.Framework.Vector2(v.Uv.X, v.Uv.Y));
        }

        // A buffer is replaced only when too small, with half as much room again: 100 vertices get
        // space for 150, so a slowly growing list does not need a new buffer at each change.
        if (entry.Vertices is null || entry.Vertices.VertexCount < vertices.Length)
        {
            entry.Vertices?.Dispose();
            entry.Vertices = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, Math.Max(64, vertices.Length * 3 / 2), BufferUsage.WriteOnly);
        }

        var indices = list.Indices;
        if (entry.Indices is null || entry.Indices.IndexCount < indices.Length)
        {
            entry.Indices?.Dispose();
            entry.Indices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(96, indices.Length * 3 / 2), BufferUsage.WriteOnly);
        }

        // Discard lets the driver hand out fresh memory instead of waiting for the GPU to finish
        // with the old contents; that suits a full rewrite like this one.
        entry.Vertices.SetData(_scratch, 0, vertices.Length, SetDataOptions.Discard);
        if (_indexScratch.Length < indices.Length)
        {
            _indexScratch = new int[Math.Max(indices.Length, _indexScratch.Length * 2)];
        }

        indices.CopyTo(_indexScratch);
        MarkVisible(list, entry);
        entry.Indices.SetData(_indexScratch, 0, indices.Length, SetDataOptions.Discard);
        // Recorded last, so an upload that throws is tried again at the next draw.
        entry.Version = list.Version;
        return entry;
    }

    private static void MarkVisible(UIDrawList list, ListBuffers entry)
    {
        var commands = list.Commands;
        // The array may be longer than the command list; Draw reads only as many entries as there
        // are commands.
        if (entry.Visible.Length < commands.Length)
        {
            entry.Visible = new bool[Math.Max(commands.Length, entry.Visible.Length * 2)];
        }

        var vertices = list.Vertices;
        var indices = list.Indices;
        for (var c = 0; c < commands.Length; c++)
        {
            var visible = false;
            var end = commands[c].FirstIndex + commands[c].IndexCount;
            // Stops at the first vertex with any alpha. A command without indices stays invisible.
            for (var i = commands[c].FirstIndex; i < end && !visible; i++)
            {
                visible = vertices[indices[i]].Color.A != 0;
            }

            entry.Visible[c] = visible;
        }
    }

    /// <summary>
    /// Frees what this class created; the device and the shared resources came from the caller and
    /// are left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in _buffers.Values)
        {
            entry.Vertices?.Dispose();
            entry.Indices?.Dispose();
        }

        _effect.Dispose();
        _scissored.Dispose();
        _plain.Dispose();
        _additive.Dispose();
    }
}
