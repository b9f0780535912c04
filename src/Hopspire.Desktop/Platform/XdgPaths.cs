/*
 * Builds the data and log paths from the XDG variables, read anew at each property access, with
 * defaults under the user's home.
 */
namespace Hopspire.Desktop.Platform;

/// <summary>Where a desktop keeps the player's data and the logs.</summary>
internal static class XdgPaths
{
    public static string DataHome => Resolve("XDG_DATA_HOME", ".local/share");

    public static string StateHome => Resolve("XDG_STATE_HOME", ".local/state");

    public static string DefaultDataDir => Path.Combine(DataHome, "hopspire");

    public static string LogFile => Path.Combine(StateHome, "hopspire", "hopspire.log");

    private static string Resolve(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // A relative value such as "data" would depend on the working directory, so it gets the
        // fallback.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
