/*
 * Drives the screenshot component through setup, request and read-back, with a fake renderer in
 * place of the GPU. The renderer paints one colour inside the camera's viewport and another around
 * it, so a wrongly placed crop shows up as wrong pixels. The tests must call Setup first, step a
 * frame to reach Wait, request a capture, and step again before the picture can be fetched. The
 * renderer also counts its camera renders, which exposes a missing or repeated one.
 */
using Hopspire.Engine;
using Hopspire.Services.Share;

namespace Hopspire.Tests.Services;

public sealed class ScreenShotTests : IDisposable
{
    private static readonly Color32 Band = new(250, 120, 40);
    private static readonly Color32 Outside = new(30, 40, 90);

    private readonly TestGame _game = new();
    private readonly BandRenderer _renderer = new();
    private readonly Camera _camera;
    private readonly ScreenshotCapture _shot;

    public ScreenShotTests()
    {
        // The expected rectangles and fields of view below are fractions of this 720 by 1280
        // screen.
        _game.World.Screen.SetSize(720, 1280);
        _game.World.Rendering.Backend = _renderer;
        _camera = new GameObject(_game.World, "SS_Camera").AddComponent<Camera>();
        _camera.Enabled = false;
        _shot = new GameObject(_game.World, "ScreenShot").AddComponent<ScreenshotCapture>();
        _shot.Camera3D = _camera;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The band is the picture's share of the screen, pushed to the right and top edges. For 720 by
    /// 720 the height is 720/1280 = 0.5625, so Y is 1 - 0.5625 = 0.4375, and the field of view is
    /// 60 * 0.5625 = 33.75. The odd size 301 shows that the offsets use whole-number halves: 301/2
    /// gives 150.
    /// </summary>
    [Theory]
    [InlineData(720, 720, 0f, 0.4375f, 1f, 0.5625f, 33.75f, -360)]
    [InlineData(360, 640, 0.5f, 0.5f, 0.5f, 0.5f, 30f, -180)]
    [InlineData(720, 360, 0f, 0.71875f, 1f, 0.28125f, 16.875f, -360)]
    [InlineData(301, 301, 0.58194f, 0.76484f, 0.41806f, 0.23516f, 14.109f, -150)]
    public void Setup_turns_the_capture_camera_to_the_top_right_band(int w, int h, float x, float y, float bw, float bh, float fov, int xValue)
    {
        _shot.Setup(w, h);

        Assert.Equal(x, _camera.Rect.X, 4);
        Assert.Equal(y, _camera.Rect.Y, 4);
        Assert.Equal(bw, _camera.Rect.Width, 4);
        Assert.Equal(bh, _camera.Rect.Height, 4);
        Assert.Equal(fov, _camera.FieldOfView, 2);
        Assert.Equal((w, h), (_shot.Tex!.Width, _shot.Tex.Height));
        Assert.Equal((xValue, -(h / 2)), (_shot.X, _shot.Y));
    }

    [Fact]
    public void The_camera_renders_once_per_request_and_the_picture_answers_only_after_the_next_frame()
    {
        _shot.Setup(720, 720);
        Assert.Equal(ScreenshotCapture.State.None, _shot.CurrentState);
        _game.Step();
        Assert.Equal(ScreenshotCapture.State.Wait, _shot.CurrentState);
        Assert.Null(_shot.GetScreenShot());

        _shot.RequestCapture();
        _shot.RequestCapture();
        // No frame has run since the two requests, so the renders happened inside the calls
        // themselves, one for each.
        Assert.Equal(2, _renderer.Renders);
        Assert.Equal(2, _shot.RenderTexture!.RenderCount);
        Assert.Equal(ScreenshotCapture.State.Capture, _shot.CurrentState);
        Assert.True(_camera.Enabled);
        Assert.Same(_shot.RenderTexture, _camera.TargetTexture);
        Assert.Null(_shot.GetScreenShot());

        _game.Step();
        Assert.Equal(ScreenshotCapture.State.Ok, _shot.CurrentState);
        Assert.False(_camera.Enabled);
        Assert.Null(_camera.TargetTexture);
        // Extra frames show that a finished capture does not render again by itself.
        _game.Step(3);
        Assert.Equal(2, _renderer.Renders);

        var picture = _shot.GetScreenShot();
        Assert.NotNull(picture);
        // Asking again must return the same texture object, not a second copy.
        Assert.Same(picture, _shot.GetScreenShot());
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(400, 300)]
    public void The_picture_is_exactly_what_the_camera_drew_into_its_band(int w, int h)
    {
        _shot.Setup(w, h);
        _game.Step();
        _shot.RequestCapture();
        _game.Step();

        var picture = _shot.GetScreenShot()!;
        // One row or column taken from beside the band would bring in pixels of the other colour,
        // so a count of zero proves the crop's position as well as its contents.
        Assert.Equal(0, picture.Pixels.Count(p => p != Band));
    }

    /// <summary>Paints each camera's viewport into its target (rows from the top, as the GPU read-back gives them).</summary>
    private sealed class BandRenderer : IRenderer
    {
        private readonly Dictionary<RenderTexture, Color32[]> _targets = new();

        public int Renders { get; private set; }

        public void RenderFrame(RenderSystem scene)
        {
        }

        public void RenderCamera(RenderSystem scene, Camera camera)
        {
            Renders++;
            var rt = camera.TargetTexture!;
            var pixels = Target(rt);
            // Clearing first keeps a band painted by an earlier render from surviving in the
            // reused buffer.
            Array.Fill(pixels, Outside);
            var r = camera.PixelRect;
            for (var row = 0; row < rt.Height; row++)
            {
                // Rows count from the top but the viewport's Y counts from the bottom, so the row
                // is flipped. With a height of 1280, row 0 has its centre at 1279.5 and row 1279
                // at 0.5.
                var y = rt.Height - 0.5f - row;
                for (var x = 0; x < rt.Width; x++)
                {
                    // A pixel belongs to the band when its centre lies inside; the upper bounds
                    // are exclusive, so a centre exactly on the far edge stays outside.
                    if (x + 0.5f >= r.X && x + 0.5f < r.XMax && y >= r.Y && y < r.YMax)
                    {
                        pixels[(row * rt.Width) + x] = Band;
                    }
                }
            }
        }

        public bool ReadPixels(RenderTexture texture, Color32[] into)
        {
            Target(texture).CopyTo(into, 0);
            return true;
        }

        /// <summary>
        /// Keeps one buffer per render texture, made on first use and filled with the outside
        /// colour, so reading a texture before any render gives no band pixels.
        /// </summary>
        private Color32[] Target(RenderTexture rt)
        {
            if (!_targets.TryGetValue(rt, out var pixels))
            {
                pixels = new Color32[rt.Width * rt.Height];
                Array.Fill(pixels, Outside);
                _targets[rt] = pixels;
            }

            return pixels;
        }
    }
}
