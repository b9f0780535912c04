/*
 * Runs the built program with its engine scene for 120 frames, then decodes the screenshot it
 * wrote and checks its size and that it is not blank. Picture and program data share one temporary
 * folder, made anew for each test and deleted afterwards.
 */
using StbImageSharp;

namespace Hopspire.Desktop.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopspire-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(folder);

    [SkippableFact]
    public void Engine_scene_in_a_real_window_writes_a_picture_of_the_window_size_with_content()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the window test needs one (CI starts a virtual display).");
        var png = Path.Combine(folder, "engine.png");
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(90), "--scene", "engine", "--frames", "120", "--window", "540x960",
            "--screenshot", png, "--data-dir", folder);

        // The program's output serves as the failure message, so a failed run shows what it
        // printed.
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), output);

        // On a machine without a sound card the sound library's own lines stay off the console.
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        var distinct = new HashSet<int>();
        // Four bytes a pixel, so this samples every 97th pixel, about 5,300 of the 518,400. As 540
        // is no multiple of 97, the samples shift columns from row to row.
        for (var i = 0; i < image.Data.Length; i += 4 * 97)
        {
            distinct.Add(image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16));
        }

        Assert.True(distinct.Count > 20, $"The picture is nearly one flat colour ({distinct.Count} colours sampled).");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
