using System.Reflection;

namespace Hopspire.Desktop.Platform;

/// <summary>The version the build stamped on the executable (the <c>Version</c> property of the build).</summary>
internal static class BuildVersion
{
    /// <summary>The full informational version, with the source revision after a '+' when the build knew it.</summary>
    public static string Informational { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The release number alone ("1.0.0"): what the game shows and what its save files record.</summary>
    public static string Number { get; } = Informational.Split('+')[0];
}
