/*
 * Chooses Japanese or English from the first source with a usable value, which FromTag then maps
 * to a language. That value decides even when it names a third language, so later sources are not
 * consulted.
 */
using System.Globalization;
using Hopspire.Engine.Platform;

namespace Hopspire.Desktop.Platform;

/// <summary>The player's language: "--lang" first, then the locale variables, then the user interface culture.</summary>
internal static class SystemLanguageDetector
{
    public static SystemLanguage Detect(string? overrideLanguage)
    {
        if (!string.IsNullOrWhiteSpace(overrideLanguage))
        {
            return FromTag(overrideLanguage);
        }

        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // These values name no language: LC_ALL=C is skipped and LANG=ja_JP.UTF-8 can still
            // decide.
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX" && !value.StartsWith("C.", StringComparison.Ordinal))
            {
                return FromTag(value);
            }
        }

        return FromTag(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>
    /// Only the start counts, so "ja-JP" and "ja_JP.UTF-8" both match.
    /// </summary>
    private static SystemLanguage FromTag(string tag) =>
        tag.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.Japanese : SystemLanguage.English;
}
