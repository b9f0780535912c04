/*
 * Answers platform requests in memory: quitting, opening URLs, sharing, vibrating and setting the
 * clipboard only change this object's properties, which the caller reads back afterwards.
 */
using System.Collections.Generic;

namespace Hopspire.Engine.Platform;

/// <summary>Platform services for runs without a window: files in a given folder, everything else recorded.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    public HeadlessPlatformServices(string dataPath, SystemLanguage language = SystemLanguage.English, IPreferenceStore? preferences = null)
    {
        PersistentDataPath = dataPath;
        SystemLanguage = language;
        // The fallback store is not given dataPath; pass a FilePreferenceStore to keep preferences
        // in that folder.
        Preferences = preferences ?? new MemoryPreferenceStore();
    }

    public string PersistentDataPath { get; }

    public SystemLanguage SystemLanguage { get; set; }

    public string Version { get; set; } = "1.0.0";

    public IPreferenceStore Preferences { get; }

    /// <summary>
    /// Only Quit sets this and nothing resets it, so a fresh state needs a new instance.
    /// </summary>
    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = new();

    /// <summary>
    /// Null until the first SetClipboard; each call replaces the text, while the lists keep
    /// growing.
    /// </summary>
    public string? Clipboard { get; private set; }

    public List<(string Text, string Subject, string? ImagePath)> Shares { get; } = new();

    public List<long> Vibrations { get; } = new();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        // Reports success for any string, so callers never take their failure path here.
        return true;
    }

    public void SetClipboard(string text) => Clipboard = text;

    public void Share(string text, string subject, string? imagePath) => Shares.Add((text, subject, imagePath));

    public void Vibrate(long milliseconds) => Vibrations.Add(milliseconds);
}
