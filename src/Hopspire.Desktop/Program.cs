/*
 * Turns the command line into one job and an exit code. Main attaches actions to the commands and
 * refuses a line that does not parse; otherwise the chosen action calls Run, the path these
 * commands share. Run checks stray arguments and folders, opens the log, loads the settings, and
 * only then calls the job it was handed. RunGame is the job for play, with or without a window,
 * and also for a replay watched in the window. The job's return value becomes the exit code, and
 * an exception out of it is logged and becomes 1.
 */
using System.CommandLine;
using Hopspire.Data;
using Hopspire.Desktop.Hosting;
using Hopspire.Desktop.Logging;
using Hopspire.Desktop.Platform;
using Hopspire.Desktop.Rendering;
using Hopspire.Desktop.Window;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Services;
using Hopspire.Showcases;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var cli = new CommandLine();
        // These calls only store the lambdas; nothing runs until parsed.Invoke picks the one
        // belonging to the command on the line.
        cli.Root.SetAction(result => Run(cli, result, RunGame));
        cli.DataShow.SetAction(result => Run(cli, result, (o, s, _, _) => DataCommands.Show(DataDirOf(o), s)));
        cli.DataCheck.SetAction(result => Run(cli, result, (o, s, _, _) => DataCommands.Check(DataDirOf(o), s)));
        cli.DataListKept.SetAction(result => Run(cli, result, (o, s, _, _) => DataCommands.ListKept(DataDirOf(o), s)));
        cli.DataRestore.SetAction(result => Run(cli, result, (o, s, _, _) => DataCommands.Restore(DataDirOf(o), s, result.GetValue(cli.RestoreFile)!)));
        cli.Replay.SetAction(result => Run(cli, result, RunReplay));
        var parsed = cli.Root.Parse(args);
        // Only the first parse error is printed, and since no action has run yet, no log file has
        // been opened.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"hopspire: {parsed.Errors[0].Message} See --help.");
            return PathChecks.ExitRefused;
        }

        return parsed.Invoke();
    }

    /// <summary>
    /// The shape shared by all jobs, so that Run can prepare everything once. The data commands
    /// ignore the last two arguments and take only the folder and the settings.
    /// </summary>
    private delegate int Job(GameOptions options, GameSettings settings, DesktopSettings desktop, ILoggerFactory loggers);

    private static int Run(CommandLine cli, ParseResult result, Job job)
    {
        // The parser leaves tokens it does not know here. "--Audio:Volume=0" has both the dashes
        // and the colon and passes; "--hedless" has no colon and "extra" no dashes, so either one
        // ends the run with 2.
        foreach (var token in result.UnmatchedTokens)
        {
            // Only settings ("--Section:Key=value") pass through to the configuration.
            if (!token.StartsWith("--", StringComparison.Ordinal) || !token.Contains(':', StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"hopspire: unknown option or argument \"{token}\"; see --help.");
                return 2;
            }
        }

        var options = cli.ToOptions(result);
        // Answered before the path checks and the log, so listing the scenes touches neither the
        // data folder nor the log file.
        if (options.Scene == "list")
        {
            Console.WriteLine(ShowcaseCatalog.Describe());
            return 0;
        }

        var command = result.CommandResult.Command;
        // A non-null result is the message that explains the refusal. The checks run before the
        // job, because RunGame creates the data folder itself.
        var paths = command == cli.Root ? PathChecks.ForRun(options, DataDirOf(options))
            : command == cli.Replay ? PathChecks.ForReplay(options, DataDirOf(options))
            : PathChecks.ExistingFolder(options, DataDirOf(options));
        if (paths is not null)
        {
            Console.Error.WriteLine(paths);
            return PathChecks.ExitRefused;
        }

        // Disposed after the factory (declared first), so that every line is in the file at exit.
        using var file = new FileLoggerProvider(DesktopPaths.Current.LogFile);
        using var loggers = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
            builder.AddProvider(file);
        });
        var log = loggers.CreateLogger("Hopspire");
        try
        {
            // Only tokens that passed the check above arrive here. Loading sits inside the try, so
            // a failure in it is logged and returns 1 like a failure in the job.
            var configuration = SettingsLoader.Build(result.UnmatchedTokens);
            var (settings, desktop) = SettingsLoader.Bind(configuration, log);
            if (settings.SaveData.Problem() is { } problem)
            {
                // A wrong key would make every save unreadable: refuse to start rather than lose data.
                log.LogCritical("{Problem}", problem);
                return 2;
            }

            return job(options, settings, desktop, loggers);
        }
        catch (Exception ex)
        {
            log.LogCritical(ex, "Hopspire stopped on an error; the log is at {Log}.", file.Path);
            return 1;
        }
    }

    /// <summary>
    /// A relative folder is resolved against the current directory. The path checks and the jobs
    /// all go through this method, so they agree on the folder.
    /// </summary>
    private static string DataDirOf(GameOptions options) => Path.GetFullPath(options.DataDirectory ?? DesktopPaths.Current.DataDir);

    private static int RunGame(GameOptions options, GameSettings settings, DesktopSettings desktop, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Hopspire");
        var dataDir = DataDirOf(options);
        // Does nothing when the folder exists. It comes before the preference store is opened
        // inside that folder.
        Directory.CreateDirectory(dataDir);
        var language = SystemLanguageDetector.Detect(options.Language);
        var preferences = FilePreferenceStore.InFolder(dataDir, loggers.CreateLogger("Preferences"), schema: PlayerDataSchema.Preferences);
        log.LogInformation("Hopspire starting: data in {DataDir}, language {Language}, seed {Seed}.", dataDir, language, options.Seed);

        if (options.Headless)
        {
            var platform = new HeadlessPlatformServices(dataDir, language, preferences) { Version = BuildVersion.Number };
            // The callback equips the session the host hands over: fonts as in the window, but a
            // headless renderer as backend. This branch returns before DesktopPlatformServices or
            // HopspireGame is made.
            return HeadlessHost.Run(options, platform, settings, loggers, session =>
            {
                UseFonts(session, desktop, loggers);
                session.World.Rendering.Backend = new HeadlessRenderer();
            });
        }

        var desktopPlatform = new DesktopPlatformServices(dataDir, language, preferences, loggers.CreateLogger("Platform"));
        // The session is passed as a function, so it is built when the game asks for it and not on
        // this line.
        var game = new HopspireGame(options, () => CreateSession(options, desktopPlatform, settings, desktop, loggers), desktopPlatform, log);
        try
        {
            game.Run();
            // Reached only when Run returns normally; an exception skips the report and goes on to
            // the finally block.
            if (options.ReportPath is not null)
            {
                game.Stats.WriteReport(options.ReportPath);
            }

            return game.ExitCode;
        }
        finally
        {
            // The session saves first; only the window system's own teardown is left to the watchdog's patience.
            using var watchdog = new ExitWatchdog(TimeSpan.FromSeconds(10), () => game.ExitCode, log);
            // The watchdog is made just before this call and disposed as the block ends, so it
            // spans the teardown. It gets the exit code as a function, which reads the value when
            // called.
            game.Dispose();
        }
    }

    /// <summary>"replay FILE": headless as fast as it goes, else watched in the window.</summary>
    private static int RunReplay(GameOptions options, GameSettings settings, DesktopSettings desktop, ILoggerFactory loggers) =>
        options.Headless ? ReplayCommand.RunHeadless(options, loggers) : RunGame(options, settings, desktop, loggers);

    private static GameSession CreateSession(GameOptions options, DesktopPlatformServices platform, GameSettings settings, DesktopSettings desktop, ILoggerFactory loggers)
    {
        var session = new GameSession(options, platform, settings, loggers);
        UseFonts(session, desktop, loggers);
        return session;
    }

    /// <summary>
    /// Both the windowed and the headless path come through here, so text uses the same font
    /// settings in each.
    /// </summary>
    private static void UseFonts(GameSession session, DesktopSettings desktop, ILoggerFactory loggers) =>
        session.World.UI.Fonts = desktop.Fonts.CreateLibrary(loggers.CreateLogger("Fonts"));
}
