using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopspire.Desktop.Platform;

/// <summary>The game's view of a Linux desktop: XDG folders, the locale, the clipboard, the browser and a gamepad.</summary>
internal sealed partial class DesktopPlatformServices : IPlatformServices
{
    private readonly ILogger log;
    private long rumbleUntilMs = -1;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool clipboardBroken;

    public DesktopPlatformServices(string dataPath, SystemLanguage language, IPreferenceStore preferences, ILogger log)
    {
        PersistentDataPath = dataPath;
        SystemLanguage = language;
        Preferences = preferences;
        this.log = log;
        Version = typeof(DesktopPlatformServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
    }

    public string PersistentDataPath { get; }

    public SystemLanguage SystemLanguage { get; }

    public string Version { get; }

    public IPreferenceStore Preferences { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Set by the window so the clipboard and the gamepad are used only while it exists.</summary>
    public bool WindowOpen { get; set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.LogWarning("Refused to open \"{Url}\": only http and https addresses are opened.", url);
            return false;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Could not open \"{Url}\": {Reason}", uri.AbsoluteUri, ex.Message);
            return false;
        }
    }

    public void SetClipboard(string text)
    {
        if (!WindowOpen || clipboardBroken)
        {
            return;
        }

        try
        {
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            if (SDL_SetClipboardText(bytes) != 0)
            {
                log.LogWarning("The clipboard refused the text.");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            clipboardBroken = true;
            log.LogWarning("No clipboard available: {Reason}", ex.Message);
        }
    }

    public void Share(string text, string subject, string? imagePath)
    {
        SetClipboard(text);
        log.LogInformation("Shared: text copied to the clipboard, picture at {Path}", imagePath ?? "(none)");
    }

    public void Vibrate(long milliseconds)
    {
        if (!WindowOpen || milliseconds <= 0 || !GamePad.GetCapabilities(PlayerIndex.One).HasLeftVibrationMotor)
        {
            return;
        }

        GamePad.SetVibration(PlayerIndex.One, 0.8f, 0.8f);
        rumbleUntilMs = clock.ElapsedMilliseconds + milliseconds;
    }

    /// <summary>Ends a rumble when its time is up; called every frame by the window.</summary>
    public void Tick()
    {
        if (rumbleUntilMs >= 0 && clock.ElapsedMilliseconds >= rumbleUntilMs)
        {
            GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
            rumbleUntilMs = -1;
        }
    }

    [LibraryImport("libSDL2-2.0.so.0")]
    private static partial int SDL_SetClipboardText(byte[] utf8);
}
