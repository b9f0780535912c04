using Hopspire.Engine;

namespace Hopspire.Tests.Services;

public sealed class ScreenShotTests : IDisposable
{
    private static readonly Color32 Band = new(250, 120, 40);
    private static readonly Color32 Outside = new(30, 40, 90);

    private readonly TestGame game = new();
    private readonly BandRenderer renderer = new();
    private readonly Camera camera;
    private readonly GX_ScreenShot shot;

    public ScreenShotTests()
    {
        game.World.Screen.SetSize(720, 1280);
        game.World.Rendering.Backend = renderer;
        camera = new GameObject("SS_Camera").AddComponent<Camera>();
        camera.Enabled = false;
        shot = new GameObject("ScreenShot").AddComponent<GX_ScreenShot>();
        shot.cam3d = camera;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(720, 720, 0f, 0.4375f, 1f, 0.5625f, 33.75f, -360)]
    [InlineData(360, 640, 0.5f, 0.5f, 0.5f, 0.5f, 30f, -180)]
    [InlineData(720, 360, 0f, 0.71875f, 1f, 0.28125f, 16.875f, -360)]
    [InlineData(301, 301, 0.58194f, 0.76484f, 0.41806f, 0.23516f, 14.109f, -150)]
    public void Setup_turns_the_capture_camera_to_the_top_right_band(int w, int h, float x, float y, float bw, float bh, float fov, int nX)
    {
        shot.setup(w, h);

        Assert.Equal(x, camera.Rect.X, 4);
        Assert.Equal(y, camera.Rect.Y, 4);
        Assert.Equal(bw, camera.Rect.Width, 4);
        Assert.Equal(bh, camera.Rect.Height, 4);
        Assert.Equal(fov, camera.FieldOfView, 2);
        Assert.Equal((w, h), (shot.tex!.Width, shot.tex.Height));
        Assert.Equal((nX, -(h / 2)), (shot.nX, shot.nY));
    }

    [Fact]
    public void The_camera_renders_once_per_request_and_the_picture_answers_only_after_the_next_frame()
    {
        shot.setup(720, 720);
        Assert.Equal(GX_ScreenShot.E_STATE.NONE, shot.eState);
        game.Step();
        Assert.Equal(GX_ScreenShot.E_STATE.WAIT, shot.eState);
        Assert.Null(shot.getScreenShot());

        shot.requestCapture();
        shot.requestCapture();
        Assert.Equal(2, renderer.Renders);
        Assert.Equal(2, shot.renderTex!.RenderCount);
        Assert.Equal(GX_ScreenShot.E_STATE.CAPTURE, shot.eState);
        Assert.True(camera.Enabled);
        Assert.Same(shot.renderTex, camera.TargetTexture);
        Assert.Null(shot.getScreenShot());

        game.Step();
        Assert.Equal(GX_ScreenShot.E_STATE.OK, shot.eState);
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
        game.Step(3);
        Assert.Equal(2, renderer.Renders);

        var picture = shot.getScreenShot();
        Assert.NotNull(picture);
        Assert.Same(picture, shot.getScreenShot());
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(400, 300)]
    public void The_picture_is_exactly_what_the_camera_drew_into_its_band(int w, int h)
    {
        shot.setup(w, h);
        game.Step();
        shot.requestCapture();
        game.Step();

        var picture = shot.getScreenShot()!;
        Assert.Equal(0, picture.Pixels.Count(p => p != Band));
    }

    /// <summary>Paints each camera's viewport into its target (rows from the top, as the GPU read-back gives them).</summary>
    private sealed class BandRenderer : IRenderer
    {
        private readonly Dictionary<RenderTexture, Color32[]> targets = new();

        public int Renders { get; private set; }

        public void RenderFrame(RenderSystem scene)
        {
        }

        public void RenderCamera(RenderSystem scene, Camera camera)
        {
            Renders++;
            var rt = camera.TargetTexture!;
            var pixels = Target(rt);
            Array.Fill(pixels, Outside);
            var r = camera.PixelRect;
            for (var row = 0; row < rt.Height; row++)
            {
                var y = rt.Height - 0.5f - row;
                for (var x = 0; x < rt.Width; x++)
                {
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

        private Color32[] Target(RenderTexture rt)
        {
            if (!targets.TryGetValue(rt, out var pixels))
            {
                pixels = new Color32[rt.Width * rt.Height];
                Array.Fill(pixels, Outside);
                targets[rt] = pixels;
            }

            return pixels;
        }
    }
}
