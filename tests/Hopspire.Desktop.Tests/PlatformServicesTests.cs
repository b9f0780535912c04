/*
 * Checks two links between the game and the system: which addresses the link opener turns down,
 * and whether native SDL functions can be found by name.
 */
using Hopspire.Desktop.Platform;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Desktop.Tests;

public sealed class PlatformServicesTests
{
    // Only refusals are tried here: an accepted address would start the system's browser.
    [Theory]
    [InlineData("orbitone://")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("sorabelle.example/orbitone")]
    [InlineData("")]
    public void The_link_opener_refuses_anything_but_a_web_address(string url)
    {
        // Real services with an in-memory preference store and a silent logger; the refused texts
        // include other schemes, an option-like word, a host without a scheme and nothing at all.
        var platform = new DesktopPlatformServices(Path.GetTempPath(), SystemLanguage.English, new MemoryPreferenceStore(), NullLogger.Instance);

        Assert.False(platform.OpenUrl(url));
    }
}

/// <summary>
/// Only looks the functions up and never calls them, so no window is needed.
/// </summary>
public sealed class SdlLibraryTests
{
    [Theory]
    [InlineData("SDL_SetClipboardText")]
    [InlineData("SDL_CreateRGBSurfaceFrom")]
    [InlineData("SDL_SetWindowIcon")]
    [InlineData("SDL_FreeSurface")]
    public void The_calls_made_outside_the_framework_are_found_in_its_SDL_library(string function)
    {
        Assert.True(SdlLibrary.TryGetExport(function, out var address));
        Assert.NotEqual(IntPtr.Zero, address);
    }
}
