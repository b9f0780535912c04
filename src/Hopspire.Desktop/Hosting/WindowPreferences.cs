using Hopspire.Desktop.Window;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Hosting;

/// <summary>How often the window shows a frame at most.</summary>
internal enum FrameCap
{
    /// <summary>The display's refresh rate (60 when the display does not say).</summary>
    Display,
    Fps60,
    Fps120,
    Unlimited,
}

/// <summary>
/// The window's own preferences: the frame cap, vertical sync and where the window was. Stored beside the game's;
/// a value that cannot be read gives the default and one log line.
/// </summary>
internal static class WindowPreferences
{
    public const string FrameCapKey = "FRAME_CAP";
    public const string VSyncKey = "VSYNC";
    public const string PlacementKey = "WINDOW_PLACEMENT";

    private static readonly (FrameCap Cap, string Text)[] CapNames =
    [
        (FrameCap.Display, "display"), (FrameCap.Fps60, "60"), (FrameCap.Fps120, "120"), (FrameCap.Unlimited, "unlimited"),
    ];

    /// <summary>The stored frame cap; null when none is stored or it cannot be read.</summary>
    public static FrameCap? ReadFrameCap(IPreferenceStore preferences, ILogger log)
    {
        if (!preferences.HasKey(FrameCapKey))
        {
            return null;
        }

        var text = preferences.GetString(FrameCapKey);
        foreach (var (cap, name) in CapNames)
        {
            if (text == name)
            {
                return cap;
            }
        }

        log.LogWarning("The stored frame cap \"{Value}\" is none of display, 60, 120, unlimited; the game's frame rate is used.", text);
        return null;
    }

    public static void WriteFrameCap(IPreferenceStore preferences, FrameCap cap) => preferences.SetString(FrameCapKey, Name(cap));

    public static string Name(FrameCap cap) => CapNames[(int)cap].Text;

    /// <summary>The cap nearest a frame rate the game asks for (0 or less: none).</summary>
    public static FrameCap CapFor(int framesPerSecond) => framesPerSecond switch
    {
        <= 0 => FrameCap.Unlimited,
        < 90 => FrameCap.Fps60,
        _ => FrameCap.Fps120,
    };

    /// <summary>The stored vertical sync setting; null when none is stored or it cannot be read.</summary>
    public static bool? ReadVSync(IPreferenceStore preferences, ILogger log)
    {
        if (!preferences.HasKey(VSyncKey))
        {
            return null;
        }

        switch (preferences.GetInt(VSyncKey, -1))
        {
            case 0:
                return false;
            case 1:
                return true;
            default:
                log.LogWarning("The stored vertical sync setting is not 0 or 1; the game's setting is used.");
                return null;
        }
    }

    public static void WriteVSync(IPreferenceStore preferences, bool on) => preferences.SetInt(VSyncKey, on ? 1 : 0);

    public static WindowPlacement? ReadPlacement(IPreferenceStore preferences, ILogger log)
    {
        if (!preferences.HasKey(PlacementKey))
        {
            return null;
        }

        var text = preferences.GetString(PlacementKey);
        if (WindowPlacement.TryParse(text, out var placement))
        {
            return placement;
        }

        log.LogWarning("The stored window placement \"{Value}\" cannot be read; the window opens at its default size.", text);
        return null;
    }

    public static void WritePlacement(IPreferenceStore preferences, WindowPlacement placement) =>
        preferences.SetString(PlacementKey, placement.Format());
}
