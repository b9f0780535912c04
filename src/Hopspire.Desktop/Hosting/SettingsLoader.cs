using Microsoft.Extensions.Configuration;

namespace Hopspire.Desktop.Hosting;

/// <summary>Settings from appsettings.json beside the executable, then HOPSPIRE_* variables, then "--Section:Key=value" arguments.</summary>
internal static class SettingsLoader
{
    public static IConfiguration Build(IEnumerable<string> settingArguments) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("HOPSPIRE_")
            .AddCommandLine(settingArguments.ToArray())
            .Build();

    public static (GameSettings Game, DesktopSettings Desktop) Bind(IConfiguration configuration)
    {
        var game = new GameSettings();
        configuration.Bind(game);
        var desktop = new DesktopSettings();
        configuration.Bind(desktop);
        return (game, desktop);
    }
}
