using StbImageSharp;

namespace Hopspire.Desktop.Tests;

public sealed class UiToolkitWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopspire-ui-" + Guid.NewGuid().ToString("N"));

    public UiToolkitWindowTests() => Directory.CreateDirectory(folder);

    [SkippableFact]
    public void The_toolkit_scene_draws_panels_without_seams_at_the_design_size()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the window test needs one (CI starts a virtual display).");
        var png = Path.Combine(folder, "uikit.png");
        // Frame 20 comes before the first automatic star burst even on a slow machine, so nothing moves over the sampled pixels.
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(90), "--scene", "uikit", "--frames", "20", "--window", "640x1136",
            "--screenshot", png, "--data-dir", folder);
        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(640, image.Width);

        (int R, int G, int B) Pixel(int x, int y)
        {
            var i = ((y * image.Width) + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        // The header band, left of its caption: the panel colour #26305A.
        var header = Pixel(40, 68);
        Assert.InRange(header.R, 35, 41);
        Assert.InRange(header.G, 45, 51);
        Assert.InRange(header.B, 87, 93);

        // A row across the dialog's empty middle crosses both nine-patch seams (32 px in from each side): all white.
        for (var x = 44; x <= 596; x++)
        {
            var p = Pixel(x, 468);
            Assert.True(p.R >= 250 && p.G >= 250 && p.B >= 250, $"pixel ({x}, 468) is {p}");
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
