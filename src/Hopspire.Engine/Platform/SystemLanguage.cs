namespace Hopspire.Engine.Platform;

/// <summary>System languages the game distinguishes; the numbering follows the engine's language table.</summary>
public enum SystemLanguage
{
    English = 10,
    Japanese = 22,
    Unknown = 42,
}
