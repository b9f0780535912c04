namespace Hopspire.Replays;

/// <summary>The version of the game's rules. Bump it with every change that can make a recorded run play out differently.</summary>
public static class RunRules
{
    public const int Version = 1;

    /// <summary>The version as the online boards name it.</summary>
    public static string VersionText => Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
