using System.ComponentModel;
using System.Reflection;
using Hopspire.Services;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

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

    /// <summary>
    /// Binds every setting on its own, so one that names nothing or holds a value of the wrong kind costs a warning and
    /// keeps its default instead of stopping the game.
    /// </summary>
    public static (GameSettings Game, DesktopSettings Desktop) Bind(IConfiguration configuration, ILogger log)
    {
        var game = new GameSettings();
        var desktop = new DesktopSettings();
        foreach (var (key, value) in configuration.AsEnumerable().OrderBy(pair => pair.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (value is null)
            {
                continue; // a section: its keys come on their own
            }

            if ((Find(game, key) ?? Find(desktop, key)) is not var (owner, property))
            {
                log.LogWarning("Unknown setting {Key} ignored.", key);
                continue;
            }

            try
            {
                property.SetValue(owner, TypeDescriptor.GetConverter(property.PropertyType).ConvertFromInvariantString(value));
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or NotSupportedException)
            {
                log.LogWarning("Setting {Key} = \"{Value}\" is not {Kind}; {Default} is kept.", key, value, KindOf(property.PropertyType),
                    property.GetValue(owner));
            }
        }

        return (game, desktop);
    }

    private static string KindOf(Type type) => type == typeof(bool) ? "true or false" : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type)) : "a number";

    /// <summary>The settable scalar property a "Section:Key" path names under <paramref name="root"/>, if any.</summary>
    private static (object Owner, PropertyInfo Property)? Find(object root, string key)
    {
        var owner = root;
        var parts = key.Split(':');
        for (var i = 0; i < parts.Length; i++)
        {
            var property = owner.GetType().GetProperty(parts[i], BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is null || property.GetIndexParameters().Length > 0)
            {
                return null;
            }

            var scalar = property.PropertyType == typeof(string) || property.PropertyType.IsValueType;
            if (i == parts.Length - 1)
            {
                return scalar && property.CanWrite ? (owner, property) : null;
            }

            if (scalar || property.GetValue(owner) is not { } next)
            {
                return null;
            }

            owner = next;
        }

        return null;
    }
}
