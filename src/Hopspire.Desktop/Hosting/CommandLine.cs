/*
 * Declares the options, arguments and subcommands, and turns a parse result into GameOptions. The
 * constructor ties them into Root and adds validators for values whose type alone does not rule
 * out bad input; Seed, Frames and Daily check theirs in custom parsers instead. A result parsed
 * with Root goes to ToOptions, which reads the values through the same option objects. These
 * checks record bad input as a parse error rather than throw, so errors have to be looked at
 * before the options are used.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hopspire.Bots;
using Hopspire.Host;

namespace Hopspire.Desktop.Hosting;

/// <summary>The command line, the same for players and for checks.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Recursive makes the option valid after a subcommand too, as in replay FILE --data-dir DIR;
    /// options without it belong to the root command.
    /// </summary>
    public Option<string?> DataDir { get; } = new("--data-dir") { Description = "player data folder", Recursive = true };

    public Option<string?> Lang { get; } = new("--lang") { Description = "override the system language (ja or en)" };

    public Option<ulong?> Seed { get; } = new("--seed")
    {
        Description = "seed all game randomness",
        CustomParser = result => ParseWhole(result, "--seed", $"a whole number from 0 to {ulong.MaxValue}", ulong.MinValue, ulong.MaxValue),
    };

    public Option<bool> Headless { get; } = new("--headless") { Description = "run without a window, exactly 1/60 s per frame", Recursive = true };

    /// <summary>
    /// The upper bound of int.MaxValue keeps the cast from ulong to int from overflowing; the null
    /// of a refused value stays null.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "quit after N frames",
        CustomParser = result => (int?)ParseWhole(result, "--frames", $"a whole number of frames from 1 to {int.MaxValue}", 1, int.MaxValue),
    };

    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "save the last frame as PNG before quitting" };

    public Option<string?> Window { get; } = new("--window") { Description = "window size, WxH" };

    public Option<bool> Fullscreen { get; } = new("--fullscreen") { Description = "start fullscreen" };

    public Option<string?> Report { get; } = new("--report") { Description = "write frame figures (for replay: the outcome) as JSON at exit", Recursive = true };

    public Option<string?> Trace { get; } = new("--trace") { Description = "write notable events as JSON lines" };

    public Option<string?> Scene { get; } = new("--scene") { Description = "run a showcase scene (\"list\" prints them)" };

    public Option<string?> Bot { get; } = new("--bot") { Description = "let a bot play: skilled, random or idle; tour walks the title's menus and quits" };

    public Option<int?> UntilFloor { get; } = new("--until-floor") { Description = "end with exit 0 once this floor is reached (exit 3 if --frames run out first)" };

    public Option<DateOnly?> Daily { get; } = new("--daily")
    {
        Description = "climb the daily tower of this UTC day, YYYY-MM-DD",
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
            // The exact format refuses 2025-4-1, and a day that does not exist, such as
            // 2025-02-30, fails too. The invariant culture keeps the year Gregorian whatever
            // calendar the system uses.
            if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) && day.Year is >= 2000 and <= 2999)
            {
                return day;
            }

            result.AddError($"--daily takes a day as YYYY-MM-DD, for example 2025-04-01 (got \"{text}\").");
            return null;
        },
    };

    public Argument<string> ReplayFile { get; } = new("FILE") { Description = "a replay file (.hsr)" };

    public Command Replay { get; } = new("replay", "play a replay (headless: as fast as possible); exit 0 when it reaches its recorded score, 1 with the reason otherwise");

    public MaintenanceOptions Maintenance { get; } = new();

    public RootCommand Root { get; }

    public Command DataShow { get; } = new("show", "print the player data as JSON");

    public Command DataCheck { get; } = new("check", "read all player data; exit 1 with the reasons when something is unreadable");

    public Command DataListKept { get; } = new("list-kept", "list the backups and the copies kept aside, with what each holds");

    public Argument<string> RestoreFile { get; } = new("FILE") { Description = "a backup or kept copy, as list-kept names it" };

    public Command DataRestore { get; } = new("restore", "check a backup or kept copy and put it back, keeping the current file aside");

    public CommandLine()
    {
        // Settings such as --Fonts:Japanese=path are not declared as options, so unmatched tokens
        // must pass without an error; the parser therefore does not object to an unknown option
        // name either.
        Root = new RootCommand("Hopspire: hop up a tower of moving floors before the wave catches you.\nSettings follow the options as --Section:Key=value (for example --Fonts:Japanese=/path/font.ttf).")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        // An option is recognised once it is in Root, so a new one must be added here as well as
        // read in ToOptions.
        foreach (var option in new Option[] { DataDir, Lang, Seed, Headless, Frames, Screenshot, Window, Fullscreen, Report, Trace, Scene, Bot, UntilFloor, Daily })
        {
            Root.Options.Add(option);
        }

        foreach (var option in Maintenance.All)
        {
            Root.Options.Add(option);
        }

        Lang.AcceptOnlyFromAmong("ja", "en");
        Bot.AcceptOnlyFromAmong([.. BotKinds.Names]);
        UntilFloor.Validators.Add(result =>
        {
            // Without the option the value is null, which does not match the pattern and passes; 0
            // and -3 are refused.
            if (result.GetValueOrDefault<int?>() is < 1)
            {
                result.AddError("--until-floor takes a floor of 1 or more.");
            }
        });
        Window.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string?>();
            // Leaving the option out gives null, which is allowed.
            if (text is not null && ParseSize(text) is null)
            {
                result.AddError($"--window takes WIDTHxHEIGHT, each from 160 to 8192 pixels, for example 540x960 (got \"{text}\").");
            }
        });

        DataRestore.Arguments.Add(RestoreFile);
        var data = new Command("data", "inspect the player data; restore a kept copy");
        data.Subcommands.Add(DataShow);
        data.Subcommands.Add(DataCheck);
        data.Subcommands.Add(DataListKept);
        data.Subcommands.Add(DataRestore);
        Root.Subcommands.Add(data);

        Replay.Arguments.Add(ReplayFile);
        Root.Subcommands.Add(Replay);
    }

    /// <summary>
    /// Collects the parsed values into the game's options. Without --seed the seed is the
    /// milliseconds since the system started, so runs differ. ReplayFile is read when the replay
    /// command itself was given; otherwise ReplayPath is null.
    /// </summary>
    public GameOptions ToOptions(ParseResult result)
    {
        // Once the validator has passed, null here means that --window was not given, and width
        // and height stay null together.
        var size = result.GetValue(Window) is { } w ? ParseSize(w) : null;
        return new GameOptions
        {
            DataDirectory = result.GetValue(DataDir),
            Language = result.GetValue(Lang),
            Seed = result.GetValue(Seed) ?? (ulong)Environment.TickCount64,
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            WindowWidth = size?.Width,
            WindowHeight = size?.Height,
            Fullscreen = result.GetValue(Fullscreen),
            TracePath = result.GetValue(Trace),
            Scene = result.GetValue(Scene),
            Bot = result.GetValue(Bot),
            UntilFloor = result.GetValue(UntilFloor),
            Daily = result.GetValue(Daily),
            ReplayPath = result.CommandResult.Command == Replay ? result.GetValue(ReplayFile) : null,
            Headless = result.GetValue(Headless),
            ReportPath = result.GetValue(Report),
        };
    }

    /// <summary>The one token of <paramref name="result"/> as a whole number in the range, or an error that says what the option takes.</summary>
    private static ulong? ParseWhole(ArgumentResult result, string option, string takes, ulong min, ulong max)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None accepts digits alone, so -1, +5 and 1,000 are refused, and so is a
        // number too large for ulong. For --frames, 0 parses but falls below min.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError($"{option} takes {takes} (got \"{text}\").");
        return null;
    }

    /// <summary>
    /// Reads a size such as 540x960, with the x in either case, or returns null. Each side must lie
    /// from 160 to 8192, so 100x960 is too narrow, and 540x960x2 fails because it splits into three
    /// parts.
    /// </summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 160 && h >= 160 && w <= 8192 && h <= 8192)
        {
            return (w, h);
        }

        return null;
    }
}
