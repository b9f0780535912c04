/*
 * Serves the engine's platform requests through the operating system, the SDL library and the
 * framework's gamepad calls. The data path, language and preferences are fixed at construction,
 * while Quit only raises a flag that the owner has to poll. SetClipboard and Vibrate do nothing
 * until WindowOpen is set. A rumble started by Vibrate is ended by Tick, so Tick must keep running
 * afterwards.
 */
using System.Diagnostics;
using System.Text;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopspire.Desktop.Platform;

/// <summary>The game's view of a desktop: the data folder, the locale, the clipboard, the browser and a gamepad.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly ILogger _log;
    /// <summary>
    /// Reading of _clock at which the rumble ends; -1 means none is running.
    /// </summary>
    private long _rumbleUntilMs = -1;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Set once the SDL lookup fails, so later calls return early and the warning is not repeated.
    /// </summary>
    private bool _clipboardBroken;

    public DesktopPlatformServices(string dataPath, SystemLanguage language, IPreferenceStore preferences, ILogger log)
    {
        PersistentDataPath = dataPath;
        SystemLanguage = language;
        Preferences = preferences;
        this._log = log;
    }

    public string PersistentDataPath { get; }

    public SystemLanguage SystemLanguage { get; }

    public string Version => BuildVersion.Number;

    public IPreferenceStore Preferences { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Set by the window so the clipboard and the gamepad are used only while it exists.</summary>
    public bool WindowOpen { get; set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log.LogWarning("Refused to open \"{Url}\": only http and https addresses are opened.", url);
            return false;
        }

        try
        {
            // Disposing releases only the handle, and the browser runs on. True means that a
            // process started, not that the page opened.
            using var process = Process.Start(BrowserStart(DesktopPaths.CurrentOS, uri));
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.LogWarning("Could not open \"{Url}\": {Reason}", uri.AbsoluteUri, ex.Message);
            return false;
        }
    }

    /// <summary>How each system opens an address in the player's browser: a fixed program and the address as its one argument, or the shell's own handler on Windows.</summary>
    internal static ProcessStartInfo BrowserStart(DesktopOS os, Uri uri)
    {
        if (os == DesktopOS.Windows)
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(os == DesktopOS.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        // ArgumentList passes the address as a single argument, so characters such as '&' need no
        // quoting.
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    public void SetClipboard(string text)
    {
        if (!WindowOpen || _clipboardBroken)
        {
            return;
        }

        if (!SdlLibrary.TryGetExport("SDL_SetClipboardText", out var set))
        {
            _clipboardBroken = true;
            _log.LogWarning("No clipboard available: the SDL library or its clipboard call is missing.");
            return;
        }

        // SDL reads UTF-8 up to a zero byte, which GetBytes does not add by itself: "é" becomes C3
        // A9 00.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        unsafe
        {
            fixed (byte* utf8 = bytes)
            {
                // SDL returns 0 on success. A refusal leaves _clipboardBroken unset, so the next
                // call tries again.
                if (((delegate* unmanaged[Cdecl]<byte*, int>)set)(utf8) != 0)
                {
                    _log.LogWarning("The clipboard refused the text.");
                }
            }
        }
    }

    public void Share(string text, string subject, string? imagePath)
    {
        SetClipboard(text);
        _log.LogInformation("Shared: text copied to the clipboard, picture at {Path}", imagePath ?? "(none)");
    }

    public void Vibrate(long milliseconds)
    {
        if (!WindowOpen || milliseconds <= 0 || !GamePad.GetCapabilities(PlayerIndex.One).HasLeftVibrationMotor)
        {
            return;
        }

        GamePad.SetVibration(PlayerIndex.One, 0.8f, 0.8f);
        // A new call replaces the earlier deadline: with an end at 1500, a 100 ms call at 1000
        // moves it to 1100.
        _rumbleUntilMs = _clock.ElapsedMilliseconds + milliseconds;
    }

    /// <summary>Ends a rumble when its time is up; called every frame by the window.</summary>
    public void Tick()
    {
        if (_rumbleUntilMs >= 0 && _clock.ElapsedMilliseconds >= _rumbleUntilMs)
        {
            GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
            // Back to -1, so the motors are stopped once and not on every later frame.
            _rumbleUntilMs = -1;
        }
    }
}
