/*
 * Covers what the desktop window remembers between runs: its placement, frame cap and vertical
 * sync. Placement is a string that must parse, survive Format unchanged and then be checked
 * against the displays present. The readers return null for a missing or unreadable value, and
 * only an unreadable one is logged.
 */
using Hopspire.Desktop.Hosting;
using Hopspire.Desktop.Window;
using Hopspire.Engine.Platform;
using Microsoft.Xna.Framework;

namespace Hopspire.Desktop.Tests;

public sealed class WindowPreferencesTests
{
    /// <summary>
    /// Two displays side by side: the second starts at x 1920 and ends at 3200, and is less tall by
    /// 56 pixels.
    /// </summary>
    private static readonly Rectangle[] Displays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Size and position are judged apart. 1200x1000 at 2000,10 just fits the second display,
    /// ending at x 3200 and y 1010. At 100,100 it would end at y 1100, below 1080, so only its size
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("540x960@100,40;window", true, true)]
    [InlineData("1200x1000@2000,10;fullscreen", true, true)]
    [InlineData("1200x1000@100,100;window", true, false)]
    [InlineData("540x960@-600,40;window", true, false)]
    [InlineData("540x960@5000,40;window", true, false)]
    [InlineData("2560x1440@0,0;window", false, false)]
    public void A_remembered_window_keeps_its_size_and_place_only_where_they_still_fit_a_display(string stored, bool size, bool position)
    {
        Assert.True(WindowPlacement.TryParse(stored, out var placement));
        Assert.Equal(stored, placement.Format());
        Assert.Equal((size, position), placement.FitsOn(Displays));
        // With no display at all, neither size nor position can be kept.
        Assert.Equal((false, false), placement.FitsOn([]));
    }

    /// <summary>
    /// Besides broken syntax, the list has well-formed text with numbers out of range, such as a
    /// width of 100 or 99999.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("540x960")]
    [InlineData("540x960@1,2")]
    [InlineData("540x960@1,2;maximised")]
    [InlineData("0x960@1,2;window")]
    [InlineData("100x960@1,2;window")]
    [InlineData("99999x960@1,2;window")]
    [InlineData("540x960@1,99999999;window")]
    [InlineData("540 x960@1,2;window")]
    [InlineData("axb@c,d;window")]
    public void A_stored_placement_that_cannot_be_read_gives_the_default_window_and_one_log_line(string stored)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetString(WindowPreferences.PlacementKey, stored);
        var log = new LogLines();
        Assert.Null(WindowPreferences.ReadPlacement(preferences, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Frame_cap_and_vertical_sync_are_stored_and_read_back_and_bad_values_fall_back_to_the_game()
    {
        var preferences = new MemoryPreferenceStore();
        var log = new LogLines();
        Assert.Null(WindowPreferences.ReadFrameCap(preferences, log));
        Assert.Null(WindowPreferences.ReadVSync(preferences, log));
        foreach (var cap in Enum.GetValues<FrameCap>())
        {
            WindowPreferences.WriteFrameCap(preferences, cap);
            Assert.Equal(cap, WindowPreferences.ReadFrameCap(preferences, log));
        }

        WindowPreferences.WriteVSync(preferences, false);
        // Assert.False also fails on null, so this tells a stored false from nothing stored.
        Assert.False(WindowPreferences.ReadVSync(preferences, log));
        Assert.Empty(log.Lines);

        // A stored "144" is refused, although CapFor below turns the number 144 into Fps120:
        // reading a stored cap and choosing one for a rate follow different rules.
        preferences.SetString(WindowPreferences.FrameCapKey, "144");
        preferences.SetInt(WindowPreferences.VSyncKey, 7);
        Assert.Null(WindowPreferences.ReadFrameCap(preferences, log));
        Assert.Null(WindowPreferences.ReadVSync(preferences, log));
        // The log was empty before the two bad values, so each of them wrote one line.
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal([FrameCap.Unlimited, FrameCap.Fps60, FrameCap.Fps120], new[] { 0, 60, 144 }.Select(WindowPreferences.CapFor));
    }
}
