using Hopspire.Engine.Fonts;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Hosting;

/// <summary>Settings of the desktop host itself.</summary>
internal sealed class DesktopSettings
{
    public FontSettings Fonts { get; set; } = new();

    public AudioSettings Audio { get; set; } = new();
}

internal sealed class FontSettings
{
    /// <summary>A font file with Japanese glyphs; found through fontconfig when empty.</summary>
    public string? Japanese { get; set; }

    /// <summary>A font file for Latin text; found through fontconfig when empty.</summary>
    public string? Latin { get; set; }

    /// <summary>The fonts of a world: these files where given, fontconfig's choice otherwise.</summary>
    public FontLibrary CreateLibrary(ILogger log) =>
        new(log, FontSources.Discover(log, new FontSources(Given(Japanese), null, Given(Latin), null)));

    private static string? Given(string? path) => string.IsNullOrWhiteSpace(path) ? null : path;
}

internal sealed class AudioSettings
{
    public bool Enabled { get; set; } = true;
}
