using System.Text;

namespace Hopspire.Desktop.Integration;

/// <summary>The freedesktop.org menu entry that starts the game, with its command line quoted by the entry format's rules.</summary>
internal static class DesktopEntry
{
    public const string FileName = "hopspire.desktop";

    public const string IconName = "hopspire";

    // Characters that make an Exec argument need double quotes; inside them the last four need a backslash.
    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";
    private const string EscapedInQuotes = "\"`$\\";

    /// <summary>The entry's text for a command: the executable and any arguments before the player's own.</summary>
    public static string Text(IReadOnlyList<string> command) =>
        new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Version=1.4\n")
            .Append("Name=Hopspire\n")
            .Append("GenericName=Tower climb game\n")
            .Append("Comment=Hop up a tower of moving floors before the wave catches you.\n")
            .Append("Comment[ja]=動く床の塔を、波に追いつかれる前に跳んで登ろう。\n")
            .Append("Exec=").Append(Exec(command)).Append('\n')
            .Append("TryExec=").Append(EscapeString(command[0])).Append('\n')
            .Append("Icon=").Append(IconName).Append('\n')
            .Append("Terminal=false\n")
            .Append("Categories=Game;ArcadeGame;\n")
            .Append("Keywords=tower;climb;jump;hop;\n")
            .Append("StartupWMClass=hopspire\n")
            .ToString();

    /// <summary>The Exec value: each argument quoted where needed, '%' doubled, then escaped as any string value.</summary>
    public static string Exec(IReadOnlyList<string> command) => EscapeString(string.Join(' ', command.Select(Argument)));

    private static string Argument(string argument)
    {
        var text = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (text.Length > 0 && text.IndexOfAny(Reserved.ToCharArray()) < 0)
        {
            return text;
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (EscapedInQuotes.Contains(c, StringComparison.Ordinal))
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>The escapes of every string value: backslash, newline, tab and carriage return.</summary>
    private static string EscapeString(string value) => value
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\r", "\\r", StringComparison.Ordinal);
}
