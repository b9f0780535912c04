namespace Hopspire.Engine.Platform;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatformServices
{
    /// <summary>The folder for the player's data files.</summary>
    string PersistentDataPath { get; }

    SystemLanguage SystemLanguage { get; }

    string Version { get; }

    IPreferenceStore Preferences { get; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens a web address with the system's handler; false when refused or failed.</summary>
    bool OpenUrl(string url);

    void SetClipboard(string text);

    /// <summary>Offers a text, a link and a picture file to the user's share targets.</summary>
    void Share(string text, string subject, string? imagePath);

    /// <summary>Rumbles a connected controller; nothing without one.</summary>
    void Vibrate(long milliseconds);
}
