/*
 * Draws the scene through one shared path. RenderFrame takes the cameras without a target texture
 * to the back buffer and RenderCamera takes one with a texture to its render target; both call
 * DrawCamera, which collects visible meshes, sorts them, draws opaque ones in batches or singly,
 * then transparent ones singly, then the camera's UI. The item lists, the batcher and the effect
 * are shared and overwritten by each DrawCamera, so one camera must finish before the next begins.
 * GpuResources supplies the buffers, textures and targets, and ReadPixels can read a target only
 * once it exists there.
 */
using System.Diagnostics;
using Hopspire.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// Draws the engine's render model with MonoGame: cameras in ascending depth, the meshes inside each camera's view,
/// opaque ones front to back, then transparent ones back to front, lit by the first directional light with ambient and
/// fog: per pixel where a mesh's shape shows the difference, per vertex elsewhere.
/// </summary>
internal sealed class GpuRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice _device;
    /// <summary>
    /// Keeps its values between draws. DrawCamera sets the view, projection and lights once per
    /// camera; the world matrix and material must be set again for every draw.
    /// </summary>
    private readonly BasicEffect _effect;
    private readonly UiRenderer _ui;
    private readonly MeshBatcher _batcher;
    /// <summary>
    /// Held in a field because converting the method to a delegate at each Build call would
    /// allocate a new one.
    /// </summary>
    private readonly Func<Mesh, bool> _perPixelLighting;
    private readonly List<Camera> _cameraOrder = new(8);
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _transparent = new(128);
    /// <summary>
    /// Smaller depth first. List.Sort is not stable, so equal depths are settled by Order;
    /// otherwise coplanar meshes could swap from frame to frame.
    /// </summary>
    private readonly Comparison<DrawItem> _frontToBack = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
    /// <summary>
    /// Only the depth comparison is reversed: ties still go by ascending Order, so the later of two
    /// equal items is drawn on top.
    /// </summary>
    private readonly Comparison<DrawItem> _backToFront = (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    private readonly Comparison<Camera> _byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// Despite the name, this drops triangles wound counter-clockwise on screen and keeps the
    /// clockwise ones.
    /// </summary>
    private readonly RasterizerState _cullFront = new() { CullMode = CullMode.CullCounterClockwiseFace, MultiSampleAntiAlias = true };
    private readonly RasterizerState _cullNone = new() { CullMode = CullMode.None, MultiSampleAntiAlias = true };
    private readonly HeapTrimmer _trimmer = new();
    /// <summary>
    /// Summed over _drawCallFrames frames for DrawCallFigures: 100 draws in 3 frames give a mean of
    /// 33.3.
    /// </summary>
    private long _drawCallTotal;
    private long _drawCallMax;
    private int _drawCallFrames;
    /// <summary>
    /// Grows to the largest target read and is then reused, so it may be longer than the current
    /// target needs.
    /// </summary>
    private XnaColor[] _readback = new XnaColor[64];

    public GpuRenderer(GraphicsDevice device)
    {
        this._device = device;
        // Must come first: the UI renderer and the lighting delegate below both take this object.
        Resources = new GpuResources(device);
        _effect = new BasicEffect(device);
        _ui = new UiRenderer(device, Resources);
        _batcher = new MeshBatcher();
        _perPixelLighting = Resources.NeedsPerPixelLighting;
    }

    public GpuResources Resources { get; }

    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Draw calls per rendered frame so far, for the report.</summary>
    public object DrawCallFigures => new
    {
        mean = _drawCallFrames == 0 ? 0 : Math.Round(_drawCallTotal / (double)_drawCallFrames, 1),
        max = _drawCallMax,
    };

    public void RenderFrame(RenderSystem scene)
    {
        var t0 = Stopwatch.GetTimestamp();
        _ui.BeginFrame();
        _device.SetRenderTarget(null);
        var screenW = _device.PresentationParameters.BackBufferWidth;
        var screenH = _device.PresentationParameters.BackBufferHeight;
        _device.Viewport = new Viewport(0, 0, screenW, screenH);
        // Fills what no camera's rectangle covers, and is the background for a camera that does
        // not clear colour.
        _device.Clear(new XnaColor(24, 30, 52));

        _cameraOrder.Clear();
        foreach (var c in scene.Cameras)
        {
            // Cameras with a target texture are left out; they are drawn only through
            // RenderCamera.
            if (c.TargetTexture is null)
            {
                _cameraOrder.Add(c);
            }
        }

        _cameraOrder.Sort(_byDepth);
        foreach (var camera in _cameraOrder)
        {
            DrawCamera(scene, camera, screenW, screenH);
        }

        _ui.DrawOverlays(scene.World.UI, screenW, screenH);
        _trimmer.EndFrame();
        // MonoGame resets these metrics in Present, so the count includes RenderCamera draws made
        // since the last one.
        var draws = _device.Metrics.DrawCount;
        _drawCallFrames++;
        _drawCallTotal += draws;
        _drawCallMax = Math.Max(_drawCallMax, draws);
        // Measures the time spent in this method on the CPU; the GPU may still be working on the
        // commands.
        LastRenderMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void RenderCamera(RenderSystem scene, Camera camera)
    {
        if (camera.TargetTexture is null)
        {
            return;
        }

        // Makes the target on first use and replaces it when the texture's size has changed, so
        // the size is taken from the target returned here.
        var target = Resources.GetTarget(camera.TargetTexture);
        _device.SetRenderTarget(target);
        DrawCamera(scene, camera, target.Width, target.Height);
        // Unbinds the target, which must happen before a material can sample it as a texture.
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Returns false when nothing has created a target for the texture yet; it does not create one.
    /// If the array is shorter than the image, only the first pixels are copied, and if longer, the
    /// rest is left as it was.
    /// </summary>
    public bool ReadPixels(RenderTexture texture, Color32[] into)
    {
        if (!Resources.TryGetTarget(texture, out var target) || target is null)
        {
            return false;
        }

        var count = target.Width * target.Height;
        if (_readback.Length < count)
        {
            _readback = new XnaColor[count];
        }

        target.GetData(_readback, 0, count);
        var n = Math.Min(count, into.Length);
        for (var i = 0; i < n; i++)
        {
            var c = _readback[i];
            into[i] = new Color32(c.R, c.G, c.B, c.A);
        }

        return true;
    }

    /// <summary>The back buffer as RGBA pixels, row 0 at the top.</summary>
    public Color32[] CaptureBackBuffer(out int width, out int height)
    {
        width = _device.PresentationParameters.BackBufferWidth;
        height = _device.PresentationParameters.BackBufferHeight;
        var data = new XnaColor[width * height];
        _device.GetBackBufferData(data);
        var pixels = new Color32[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            // Alpha is forced to 255, so the captured picture is opaque whatever blending left in
            // the back buffer.
            pixels[i] = new Color32(data[i].R, data[i].G, data[i].B, 255);
        }

        return pixels;
    }

    private void DrawCamera(RenderSystem scene, Camera camera, int targetW, int targetH)
    {
        var r = camera.Rect;
        var vx = (int)MathF.Round(r.X * targetW);
        // At least one pixel, so a very thin rectangle still gives a usable viewport.
        var vw = Math.Max(1, (int)MathF.Round(r.Width * targetW));
        var vh = Math.Max(1, (int)MathF.Round(r.Height * targetH));
        // The camera's rectangle counts Y from the bottom, the viewport from the top. On an 800 by
        // 600 target, X 0.5, Y 0, width and height 0.5 give vx 400, vh 300 and vy 600 - 0 - 300 =
        // 300: the lower right quarter.
        var vy = targetH - (int)MathF.Round(r.Y * targetH) - vh;
        _device.Viewport = new Viewport(vx, Math.Max(0, vy), vw, vh);
        // Any other flag clears nothing, so the camera draws over the colour and depth already
        // there. The value 1 is the far end of the depth range.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, ToXna(camera.BackgroundColor), 1f, 0);
                break;
            case CameraClearFlags.Depth:
                _device.Clear(ClearOptions.DepthBuffer, XnaColor.Transparent, 1f, 0);
                break;
        }

        var viewNumerics = camera.ViewMatrix;
        var projectionNumerics = camera.ProjectionMatrix;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        var frustum = new Frustum(viewNumerics * projectionNumerics);
        SetupLighting(scene);
        _effect.View = ToXna(viewNumerics);
        _effect.Projection = ToXna(projectionNumerics);

        _opaque.Clear();
        _transparent.Clear();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var material = mr.SharedMaterial;
            if (mr.Mesh is null || material is null || !camera.SeesLayer(mr.GameObject.Layer))
            {
                continue;
            }

            // GPU copies are made as soon as a camera could show them, not when they first come into view, so the
            // uploads and their allocations fall in the frames that built the scene rather than in play.
            Resources.Get(material.MainTexture);
            Resources.Get(mr.Mesh);
            Resources.NeedsPerPixelLighting(mr.Mesh);
            var bounds = mr.Bounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            if (material.Blend != BlendMode.Opaque)
            {
                // Sorted by the object's position, not by the centre of its bounds as opaque
                // meshes are, so the pivot decides what lies in front.
                var depth = System.Numerics.Vector3.Transform(mr.Transform.Position, viewNumerics).Z;
                // A higher render queue lowers the key and so draws later. At depth 10, queue 0
                // gives 10 and queue 100 gives 9.9. The queue is only a nudge: 1000 steps weigh as
                // much as one unit of distance.
                _transparent.Add(new DrawItem(depth - (material.RenderQueue * 1e-3f), i, mr));
            }
            else
            {
                _opaque.Add(new DrawItem(System.Numerics.Vector3.Transform(bounds.Center, viewNumerics).Z, i, mr));
            }
        }

        // Near surfaces first, so the depth test spares shading what they hide.
        _opaque.Sort(_frontToBack);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        // Must follow the sort, because batches refer to items by their position in the sorted
        // list.
        _batcher.Build(_opaque, _perPixelLighting);
        for (var k = 0; k < _opaque.Count; k++)
        {
            // A negative number means the item is drawn alone. A batch is drawn whole at its first
            // item: if items 1 and 2 share one, it is drawn at k = 1, and k = 2 draws nothing.
            var batch = _batcher.BatchOf(k);
            if (batch < 0)
            {
                DrawMesh(_opaque[k].Renderer, _opaque[k].Renderer.SharedMaterial!);
            }
            else if (_batcher[batch].FirstItem == k)
            {
                DrawBatch(_batcher[batch], scene.Settings.Fog);
            }
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            // Still tests against the opaque depth but writes none, so one transparent surface
            // does not cut out another behind it.
            _device.DepthStencilState = DepthStencilState.DepthRead;
            foreach (var item in _transparent)
            {
                var material = item.Renderer.SharedMaterial!;
                // AlphaBlend expects premultiplied colour, which is how GpuResources uploads
                // textures and vertex colours.
                _device.BlendState = material.Blend == BlendMode.Additive ? BlendState.Additive : BlendState.AlphaBlend;
                DrawMesh(item.Renderer, material);
            }

            // Puts the opaque states back before the UI and the next camera draw.
            _device.DepthStencilState = DepthStencilState.Default;
            _device.BlendState = BlendState.Opaque;
        }

        _ui.DrawForCamera(scene.World.UI, camera);
    }

    private void SetupLighting(RenderSystem scene)
    {
        var settings = scene.Settings;
        _effect.AmbientLightColor = ToXna3(settings.AmbientColor);
        _effect.FogColor = ToXna3(settings.FogColor);
        _effect.FogStart = settings.FogStart;
        _effect.FogEnd = settings.FogEnd;
        // Only the first light in the list counts. Without one the main light is switched off,
        // while the sky and ground lights below stay on.
        var light = scene.Lights.Count > 0 ? scene.Lights[0] : null;
        var l = _effect.DirectionalLight0;
        if (light is not null)
        {
            var dir = light.Transform.Forward;
            l.Direction = new XnaVector3(dir.X, dir.Y, dir.Z);
            l.DiffuseColor = ToXna3(light.Color * light.Intensity);
            l.SpecularColor = ToXna3(light.Color * (0.12f * light.Intensity));
            l.Enabled = true;
        }
        else
        {
            l.Enabled = false;
        }

        // The two spare lights of BasicEffect tint by facing. Direction is the way the light
        // travels, so a face pointing up gets the full sky colour, one pointing down the full
        // ground colour, and a vertical one neither.
        var sky = _effect.DirectionalLight1;
        sky.Direction = new XnaVector3(0f, -1f, 0f);
        sky.DiffuseColor = ToXna3(settings.SkyLightColor);
        sky.SpecularColor = XnaVector3.Zero;
        sky.Enabled = true;
        var ground = _effect.DirectionalLight2;
        ground.Direction = new XnaVector3(0f, 1f, 0f);
        ground.DiffuseColor = ToXna3(settings.GroundLightColor);
        ground.SpecularColor = XnaVector3.Zero;
        ground.Enabled = true;
        _effect.SpecularPower = 24f;
    }

    private void DrawBatch(MeshBatcher.Batch batch, bool sceneFog)
    {
        // Batched vertices are already in world space, so no further transform may be applied.
        _effect.World = XnaMatrix.Identity;
        ApplyMaterial(batch.Material, batch.PerPixel, sceneFog);
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            // Sends the effect's current values to the device, so every setting has to be made
            // before it.
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _batcher.Vertices, batch.FirstVertex, batch.VertexCount,
                _batcher.Indices, batch.FirstIndex, batch.IndexCount / 3);
        }
    }

    /// <summary>
    /// Sets each material value on every call, even those that are off, since the effect still
    /// holds those of the previous draw.
    /// </summary>
    private void ApplyMaterial(Material material, bool perPixel, bool sceneFog)
    {
        var color = material.Color;
        _effect.DiffuseColor = new XnaVector3(color.R, color.G, color.B);
        _effect.Alpha = color.A;
        // With lighting off, BasicEffect adds the emissive colour to the diffuse one, so an unlit
        // material gets zero to keep its plain colour.
        _effect.EmissiveColor = material.Lit ? ToXna3(color * material.Emission) : XnaVector3.Zero;
        _effect.LightingEnabled = material.Lit;
        _effect.PreferPerPixelLighting = material.Lit && perPixel;
        _effect.FogEnabled = material.Fog && sceneFog;
        _effect.VertexColorEnabled = true;
        // Texturing stays on for all materials: without a texture, Resources.Get returns a white
        // pixel, which leaves the colour unchanged.
        _effect.TextureEnabled = true;
        _effect.Texture = Resources.Get(material.MainTexture);
        _device.SamplerStates[0] = SamplerFor(material.MainTexture);
        // Blended materials show both sides even when they are not marked double-sided.
        _device.RasterizerState = material.DoubleSided || material.Blend != BlendMode.Opaque ? _cullNone : _cullFront;
    }

    /// <summary>
    /// The mesh must not be null; DrawCamera has already dropped renderers without a mesh or
    /// material.
    /// </summary>
    private void DrawMesh(MeshRenderer mr, Material material)
    {
        var mesh = mr.Mesh!;
        _effect.World = ToXna(mr.Transform.LocalToWorldMatrix);
        ApplyMaterial(material, Resources.NeedsPerPixelLighting(mesh), mr.World.Rendering.Settings.Fog);

        var offset = material.MainTextureOffset;
        var scale = material.MainTextureScale;
        // A shifted or scaled texture cannot use the stored vertex buffer, so its vertices are
        // rebuilt on the CPU for each such draw.
        if (offset != System.Numerics.Vector2.Zero || scale != System.Numerics.Vector2.One)
        {
            // This is a shared scratch array that the next Fill overwrites and that may be longer
            // than the mesh, hence the explicit vertex count below.
            var vertices = Resources.Fill(mesh, offset, scale);
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, mesh.Vertices.Length, mesh.Indices, 0, mesh.Indices.Length / 3);
            }

            return;
        }

        var (vb, ib, primitives) = Resources.Get(mesh);
        // Fewer than three indices make no triangle (2 / 3 is 0), so there is nothing to submit.
        if (primitives == 0)
        {
            return;
        }

        _device.SetVertexBuffer(vb);
        _device.Indices = ib;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, primitives);
        }
    }

    private static SamplerState SamplerFor(Hopspire.Engine.Texture? texture)
    {
        if (texture is null)
        {
            return SamplerState.LinearClamp;
        }

        // Any filter but Point samples linearly, and any wrap mode but Repeat clamps.
        return (texture.Filter, texture.Wrap) switch
        {
            (FilterMode.Point, WrapMode.Repeat) => SamplerState.PointWrap,
            (FilterMode.Point, _) => SamplerState.PointClamp,
            (_, WrapMode.Repeat) => SamplerState.LinearWrap,
            _ => SamplerState.LinearClamp,
        };
    }

    /// <summary>
    /// Both libraries use row vectors and the same element names, so the values are copied without
    /// transposing.
    /// </summary>
    internal static XnaMatrix ToXna(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    internal static XnaColor ToXna(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Drops alpha and does not clamp, so a light with an intensity above 1 keeps its strength,
    /// which a byte colour would lose.
    /// </summary>
    private static XnaVector3 ToXna3(Color c) => new(c.R, c.G, c.B);

    /// <summary>A mesh to draw, its view depth, and its place in the scene's list (which keeps equal depths in a steady order).</summary>
    internal readonly record struct DrawItem(float Depth, int Order, MeshRenderer Renderer);

    /// <summary>
    /// Releases what the constructor and field initialisers created, with the UI before the
    /// resources it was given. The graphics device belongs to the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        _ui.Dispose();
        _effect.Dispose();
        _cullFront.Dispose();
        _cullNone.Dispose();
        Resources.Dispose();
    }
}
