using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine.Fonts;

/// <summary>The font files to use; a missing entry is looked up through fontconfig.</summary>
public sealed record FontSources(string? Japanese = null, string? JapaneseBold = null, string? Latin = null, string? LatinBold = null)
{
    private static readonly Lock DiscoverLock = new();
    private static FontSources? _discovered;

    /// <summary>
    /// Fills the entries not given in <paramref name="overrides"/> from fontconfig ("sans-serif:lang=ja" and
    /// "sans-serif", regular and bold). The fontconfig answers are asked once per process.
    /// </summary>
    public static FontSources Discover(ILogger log, FontSources? overrides = null)
    {
        FontSources found;
        lock (DiscoverLock)
        {
            found = _discovered ??= new FontSources(
                Match("sans-serif:lang=ja", log),
                Match("sans-serif:lang=ja:bold", log),
                Match("sans-serif", log),
                Match("sans-serif:bold", log));
        }

        if (overrides is null)
        {
            return found;
        }

        return new FontSources(
            overrides.Japanese ?? found.Japanese,
            overrides.JapaneseBold ?? (overrides.Japanese is null ? found.JapaneseBold : null),
            overrides.Latin ?? found.Latin,
            overrides.LatinBold ?? (overrides.Latin is null ? found.LatinBold : null));
    }

    /// <summary>The file fontconfig picks for a pattern, or null. Runs fc-match with a fixed argument list, no shell.</summary>
    public static string? Match(string pattern, ILogger log)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            var path = output.Trim();
            return process.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.LogDebug("fc-match is not available: {Message}", ex.Message);
            return null;
        }
    }
}

/// <summary>
/// The fonts of a world: <see cref="Japanese"/> (a Japanese-capable face first) and <see cref="Latin"/> (a Latin
/// face first), each falling back to the other per glyph, sharing one glyph atlas. Faces that cannot be read are
/// reported once in the log; without any, both fonts use the built-in metrics, so layout still works.
/// </summary>
public sealed class FontLibrary
{
    private const int JapaneseProbe = 'あ';

    public FontLibrary(ILogger log, FontSources sources)
    {
        Sources = sources;
        var ja = LoadChecked(sources.Japanese, "Japanese", log, mustHave: JapaneseProbe);
        var jaBold = LoadChecked(sources.JapaneseBold, null, log, mustHave: JapaneseProbe);
        var latin = LoadChecked(sources.Latin, "Latin", log, mustHave: 'A');
        var latinBold = LoadChecked(sources.LatinBold, null, log, mustHave: 'A');
        if (jaBold is not null && jaBold == ja)
        {
            jaBold = null;
        }

        if (latinBold is not null && latinBold == latin)
        {
            latinBold = null;
        }

        var jaChain = Chain(ja, jaBold, latin, latinBold, out var jaBoldChain);
        var latinChain = Chain(latin, latinBold, ja, jaBold, out var latinBoldChain);
        Japanese = new Font("Japanese", Atlas, jaChain, jaBoldChain);
        Latin = new Font("Latin", Atlas, latinChain, latinBoldChain);
        if (ja is null && latin is null)
        {
            log.LogWarning("No usable font file was found; text is laid out with built-in metrics and not drawn.");
        }
    }

    public FontSources Sources { get; }

    public GlyphAtlas Atlas { get; } = new();

    public Font Japanese { get; }

    public Font Latin { get; }

    /// <summary>The font of texts that were given none.</summary>
    public Font Default => Latin;

    public Font Get(string name) => name == Japanese.Name ? Japanese : Latin;

    private static FontFace[] Chain(FontFace? first, FontFace? firstBold, FontFace? second, FontFace? secondBold, out FontFace?[] bold)
    {
        if (first is not null && second is not null)
        {
            bold = [firstBold, secondBold];
            return [first, second];
        }

        if (first is not null || second is not null)
        {
            bold = [first is not null ? firstBold : secondBold];
            return [first ?? second!];
        }

        bold = [null];
        return [FontFace.BuiltIn];
    }

    private static FontFace? LoadChecked(string? path, string? role, ILogger log, int mustHave)
    {
        if (path is null)
        {
            if (role is not null)
            {
                log.LogWarning("No {Role} font was found (fontconfig or settings).", role);
            }

            return null;
        }

        var face = FontFace.Load(path);
        if (face is null)
        {
            log.LogWarning("The font file {Path} could not be read.", path);
            return null;
        }

        if (!face.HasGlyph(mustHave))
        {
            if (role is not null)
            {
                log.LogWarning("The font {Path} has no {Role} glyphs; another face is used for them.", path, role);
            }

            return null;
        }

        return face;
    }
}
