/*
 * Turns the program's arguments into one action and an exit code. A command tree is built and
 * parsed, but its own actions do nothing: Run inspects the parse result and calls the content
 * check, a level tool or the game itself. For a game run the parsed values are gathered into a
 * RunOptions, passed through Validate, and only then handed to GameRunner, so a refused command
 * line ends before any engine or folder is made. Parse errors and refused options share one
 * ending: a single "quenchway:" line, the usage on the error writer, and UsageError.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Corvale.Quenchway.App;

/// <summary>The <c>quenchway</c> command line: options, validation and dispatch.</summary>
internal static class CommandLineApp
{
    /// <summary>
    /// Kept apart from GameRunner.Failed, which is 1, so a script can tell a command line that was
    /// refused from a run that went wrong. GameRunner returns this value too, for instance for a
    /// level name that is not in the list.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// The order of the steps below matters: version, parse errors, help, subcommands, then the
    /// game. The game comes last because it is what remains when no subcommand matched.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed step of 1/60 s." };
        // Whole-number options are nullable, so leaving one out gives null and not 0. Validate
        // depends on this: null passes, while an explicit 0 is refused.
        var frames = WholeNumber<long>("--frames", "Stop after N frames.");
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the store, the log and the event log in DIR (headless runs without it use a throwaway folder, never the player's progress).", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "Play with the content folder DIR (levels, config, fonts, sounds).", HelpName = "DIR" };
        var dev = new Option<bool>("--dev") { Description = "A development run: info lines in the log too (warnings and errors are always logged)." };
        var verbose = new Option<bool>("--verbose") { Description = "With --dev: show the graphics library's own info lines too." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window to FILE (with --at-frame).", HelpName = "FILE" };
        var rounds = WholeNumber<int>("--rounds", "With --headless: stop as soon as N rounds have ended (within --frames).");
        var atFrame = WholeNumber<long>("--at-frame", "The frame the screenshot is taken at (default 60).");
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE.", HelpName = "FILE" };
        var scene = new Option<string?>("--scene") { Description = "Start a named scene instead of the game (for example: showcase).", HelpName = "NAME" };
        var level = new Option<string?>("--level") { Description = "Start at the level N (its zero-based place in the level list) or the level file NAME (for example Level07.json).", HelpName = "N|NAME" };
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the scripted player play: left, right, best, random, greedy or safe.", HelpName = "POLICY" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window, whatever the last run left (the window keeps its size and place between runs)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen, whatever the last run left (F11 switches)." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw without waiting for the display's refresh (the frame rate stays capped at 60)." };
        var seed = WholeNumber<int>("--seed", "Seed of every random draw of the run (default: a fresh one, given in the report).");
        var record = new Option<string?>("--record") { Description = "Record the run's input to FILE, to replay it (for example with a bug report).", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play the recording FILE back instead of the mouse (headless or in the window).", HelpName = "FILE" };

        // These options belong to the root command. The --seed and --content of "levels generate"
        // are separate objects with the same names, so a value must be read through the object of
        // the command that was parsed.
        var root = new RootCommand("Quenchway: steer the runner through drinks and gates to the finish.")
        {
            headless, frames, rounds, dataDir, content, dev, verbose, screenshot, atFrame, report, scene, level, autoplay, seed, record, replay, windowed, fullscreen, noVsync,
        };

        var contentArgument = new Argument<string?>("CONTENT-DIR") { Description = "The content folder (default: the shipped one).", Arity = ArgumentArity.ZeroOrOne };
        var check = new Command("check", "Check every config file, the level list and every level of a content folder; print every problem and exit non-zero on any.") { contentArgument };
        var levelsDir = new Argument<string?>("DIR") { Description = "The levels folder (default: the shipped one).", Arity = ArgumentArity.ZeroOrOne };
        var levelsCheck = new Command("check", "Check every level file of a folder and print every problem.") { levelsDir };
        var genSeed = WholeNumber<int>("--seed", "The seed of the first level; the next ones take the seeds after it (default 1).");
        var genCount = WholeNumber<int>("--count", $"How many levels to write, 1 to {LevelGenerate.MaxCount} (default 10).");
        var genDifficulty = WholeNumber<int>("--difficulty", "The difficulty of every level, 1 to 10 (default: rising from 1 to 10 across the levels).");
        var genOut = new Option<string?>("--out") { Description = "The folder to write the levels and their proof table to (made when missing).", HelpName = "DIR" };
        var genContent = new Option<string?>("--content") { Description = "The content folder whose core configuration the levels are proven with (default: the shipped one).", HelpName = "DIR" };
        var levelsGenerate = new Command("generate", "Write generated levels, each proven fair by the round planner, and their proof table.") { genSeed, genCount, genDifficulty, genOut, genContent };
        var reportContent = new Argument<string?>("CONTENT-DIR") { Description = "The content folder whose listed levels are reported (default: the shipped one).", Arity = ArgumentArity.ZeroOrOne };
        var reportOut = new Option<string?>("--out") { Description = "The folder the report is written to (made when missing).", HelpName = "FOLDER" };
        var reportJobs = WholeNumber<int>("--jobs", "How many rounds to play at once (default: the machine's processor count).");
        var levelsReport = new Command("report", "Play every listed level with every scripted policy and write pictures, need charts, outcome tables and index.html.") { reportContent, reportOut, reportJobs };
        var levels = new Command("levels", "Level tools.") { levelsCheck, levelsGenerate, levelsReport };
        root.Subcommands.Add(check);
        root.Subcommands.Add(levels);

        // Actions are only here so that the parser accepts each command on its own; dispatch happens below.
        root.SetAction(static _ => 0);
        check.SetAction(static _ => 0);
        levelsCheck.SetAction(static _ => 0);
        levelsGenerate.SetAction(static _ => 0);
        levelsReport.SetAction(static _ => 0);

        // Parsing reports problems in the result's Errors and invokes no action, which leaves the
        // order of the answers to the code below.
        var parsed = root.Parse(args);
        // Looked for before the errors are, so "--version --frames x" prints the version and
        // returns 0 although x is not a number.
        if (parsed.Tokens.Any(t => t.Value == "--version"))
        {
            output.WriteLine($"quenchway {Version}");
            return 0;
        }

        // Only the first error is shown, to keep the message to one line. The messages that
        // WholeNumber adds arrive here as well.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"quenchway: {parsed.Errors[0].Message}");
            PrintUsage(root, error);
            return UsageError;
        }

        // The innermost command that matched. It is compared by object below, because "check" and
        // "levels check" have the same name.
        var command = parsed.CommandResult.Command;
        // Help is handled ahead of the dispatch, so "levels report --help" prints that command's
        // usage and plays no rounds. Usage that was asked for goes to output with code 0; usage
        // after a mistake goes to error.
        if (parsed.Tokens.Any(t => t.Value is "--help" or "-h" or "-?"))
        {
            PrintUsage(root, output, command);
            return 0;
        }

        if (command == check)
        {
            // A null folder is allowed: ContentFolders.ForChecking then picks the repository's
            // content or the bundled copy. A folder that does not exist gives 1 here, not
            // UsageError.
            return ContentCheck.Run(parsed.GetValue(contentArgument), output, error);
        }

        if (command == levelsCheck)
        {
            return LevelCheck.Run(parsed.GetValue(levelsDir), output, error);
        }

        if (command == levelsGenerate)
        {
            // The defaults 1 and 10 are applied here and also stated in the option descriptions,
            // so change both together. Difficulty stays null when not given, which keeps "rising"
            // distinct from any chosen number.
            var request = new LevelGenerate.Request(parsed.GetValue(genSeed) ?? 1, parsed.GetValue(genCount) ?? 10, parsed.GetValue(genDifficulty), parsed.GetValue(genOut), parsed.GetValue(genContent));
            // The request is examined before anything is generated, and a refusal prints the usage
            // of "levels generate" instead of the whole program's.
            if (LevelGenerate.Problem(request) is { } refused)
            {
                error.WriteLine($"quenchway: {refused}");
                PrintUsage(root, error, levelsGenerate);
                return UsageError;
            }

            return LevelGenerate.Run(request, output, error);
        }

        if (command == levelsReport)
        {
            return LevelsReportCommand.Run(parsed.GetValue(reportContent), parsed.GetValue(reportOut), parsed.GetValue(reportJobs), output, error);
        }

        if (command == levels)
        {
            // "levels" only groups its tools. Returning here keeps the group itself from falling
            // through to the game run below.
            PrintUsage(root, error, levels);
            return UsageError;
        }

        // Initialisers run in the order written, and LevelArgument sets levelName through its out
        // parameter, so Level has to stay above LevelName.
        var options = new RunOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Rounds = parsed.GetValue(rounds),
            DataDirectory = parsed.GetValue(dataDir),
            ContentDirectory = parsed.GetValue(content),
            Development = parsed.GetValue(dev),
            Verbose = parsed.GetValue(verbose),
            ScreenshotFile = parsed.GetValue(screenshot),
            ScreenshotFrame = parsed.GetValue(atFrame),
            ReportFile = parsed.GetValue(report),
            Scene = parsed.GetValue(scene),
            Level = LevelArgument(parsed.GetValue(level), out var levelName),
            LevelName = levelName,
            Autoplay = parsed.GetValue(autoplay),
            Seed = parsed.GetValue(seed),
            Windowed = parsed.GetValue(windowed),
            FullScreen = parsed.GetValue(fullscreen),
            NoVSync = parsed.GetValue(noVsync),
            RecordFile = parsed.GetValue(record),
            ReplayFile = parsed.GetValue(replay),
        };

        // These checks need only the options and a look at the disk. Whether a level is within the
        // level list is left to GameRunner, which reads that list.
        if (Validate(options) is { } problem)
        {
            error.WriteLine($"quenchway: {problem}");
            PrintUsage(root, error);
            return UsageError;
        }

        return GameRunner.Run(options, output, error);
    }

    /// <summary>
    /// Returns the first problem found, or null when the run may start, so the order of the checks
    /// decides which message a user with several mistakes sees. It looks at files and folders but
    /// creates none.
    /// </summary>
    private static string? Validate(RunOptions o)
    {
        // A null value does not match "<= 0", so an option that was left out passes; the same
        // holds for the other range checks here.
        if (o.Frames is <= 0)
        {
            return $"--frames must be a positive number of frames, not {o.Frames}";
        }

        if (o.Rounds is <= 0)
        {
            return $"--rounds must be a positive number of rounds, not {o.Rounds}";
        }

        // GameRunner reads the round limit only in its headless branch, so in a window the option
        // would be ignored without a word.
        if (o.Rounds is not null && !o.Headless)
        {
            return "--rounds needs --headless";
        }

        if (o.ScreenshotFrame is <= 0)
        {
            return $"--at-frame must be a positive frame number, not {o.ScreenshotFrame}";
        }

        // Checked in one direction only: --screenshot without --at-frame is accepted, and the
        // frame goes on as null.
        if (o.ScreenshotFrame is not null && o.ScreenshotFile is null)
        {
            return "--at-frame needs --screenshot FILE";
        }

        if (o.Windowed && o.FullScreen)
        {
            return "--windowed and --fullscreen cannot both be given";
        }

        // Together with the --rounds rule this means --rounds and --screenshot can never be
        // combined: one needs --headless and the other refuses it.
        if (o.ScreenshotFile is not null && o.Headless)
        {
            return "--screenshot needs the window: leave out --headless";
        }

        // Checked up front so that a long run is not lost to a bad path at its end. For example,
        // "shots/a.png" is refused when there is no folder "shots", since output folders are not
        // created.
        if (o.ScreenshotFile is { } picture && GameRunner.CheckOutputFile("--screenshot", picture) is { } badPicture)
        {
            return badPicture;
        }

        if (o.ReportFile is { } file && GameRunner.CheckOutputFile("--report", file) is { } badReport)
        {
            return badReport;
        }

        if (o.Verbose && !o.Development)
        {
            return "--verbose needs --dev";
        }

        // Only the lower bound is tested here. Level is null when a name was given, and then this
        // check passes.
        if (o.Level is < 0)
        {
            return $"--level must be zero or more, not {o.Level}";
        }

        // LevelArgument trims its value, so a blank such as "  " arrives as an empty name with a
        // null Level and is caught here.
        if (o.LevelName is { Length: 0 })
        {
            return "--level needs a level number or a level file name";
        }

        // The match is case-sensitive, so "Left" is refused. The policy names are repeated in the
        // message and in the option's description, and a new one must be added to all three.
        if (o.Autoplay is not null && o.Autoplay is not ("left" or "right" or "best" or "random" or "greedy" or "safe"))
        {
            return $"--autoplay takes left, right, best, random, greedy or safe, not '{o.Autoplay}'";
        }

        if (o.ContentDirectory is not null && !Directory.Exists(o.ContentDirectory))
        {
            return $"--content: the folder '{o.ContentDirectory}' does not exist";
        }

        if (o.Scene is not null && o.Scene.Length == 0)
        {
            return "--scene needs a scene name";
        }

        if (o.RecordFile is { } recording && GameRunner.CheckOutputFile("--record", recording) is { } badRecording)
        {
            return badRecording;
        }

        if (o.ReplayFile is { } replay)
        {
            if (o.RecordFile is not null)
            {
                return "--record and --replay cannot be used together";
            }

            // Must come before the file test: File.Exists is false for a folder, so a folder would
            // otherwise be reported as not existing.
            if (Directory.Exists(replay))
            {
                return $"--replay: {replay} is a folder; give a recording";
            }

            if (!File.Exists(replay))
            {
                return $"--replay: the file '{replay}' does not exist";
            }

            // The recording holds the run's start-up choices; different ones would play another run.
            var taken = new (string Name, bool Given)[] { ("--seed", o.Seed is not null), ("--level", o.Level is not null || o.LevelName is not null), ("--autoplay", o.Autoplay is not null), ("--scene", o.Scene is not null) };
            // When nothing clashes, FirstOrDefault gives a default tuple whose Name is null, and
            // the pattern fails. With both --seed and --scene given, only --seed is named, being
            // first in the array.
            if (taken.FirstOrDefault(t => t.Given).Name is { } clash)
            {
                return $"--replay takes {clash} from the recording: leave out {clash}";
            }
        }

        return null;
    }

    /// <summary>A <c>--level</c> value: a whole number is an index; anything else is a level file name, resolved against the level list at start-up.</summary>
    private static int? LevelArgument(string? value, out string? name)
    {
        // Cleared first so that every numeric return leaves it null. The result and the name are
        // therefore never both set, and both are null when the option was not given.
        name = null;
        if (value is null)
        {
            return null;
        }

        var trimmed = value.Trim();
        // Parsed as long so that a number just past int's range is still recognised: 5000000000
        // becomes int.MaxValue. "007" is 7, while "Level07.json" and "1,000" fail here and end up
        // as names.
        if (long.TryParse(trimmed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            // Past int's range is past any level list: the start-up check says so with the list's length.
            return (int)Math.Clamp(index, int.MinValue, int.MaxValue);
        }

        // Takes off one leading sign to see whether the rest is a number that even long could not
        // hold. The length test guards the index when the value was blank.
        var digits = trimmed.Length > 0 && trimmed[0] is '+' or '-' ? trimmed[1..] : trimmed;
        // The length test is needed because All is true for an empty string: a blank value would
        // reach trimmed[0] and throw, and a lone "-" would count as a number.
        // "-99999999999999999999" gives int.MinValue, which Validate then refuses as negative.
        if (digits.Length > 0 && digits.All(char.IsAsciiDigit))
        {
            // A number too long for any type: as far past (or before) the list as a level can be.
            return trimmed[0] == '-' ? int.MinValue : int.MaxValue;
        }

        name = trimmed;
        return null;
    }

    /// <summary>An option taking a whole number, with a plain error for anything else.</summary>
    private static Option<T?> WholeNumber<T>(string name, string description) where T : struct, System.Numerics.IBinaryInteger<T> =>
        new(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result =>
            {
                var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // T sets the range: 3000000000 is accepted for --frames, a long, but refused for
                // --rounds, an int. Signs are allowed, so -5 parses here and is turned down later
                // by Validate.
                if (T.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
                {
                    return value;
                }

                // The error ends up in the parse result, where Run stops before reading any value,
                // so the null returned next is not mistaken for an option left out.
                result.AddError($"{name} takes a whole number, not '{token}'");
                return null;
            },
        };

    /// <summary>The program's version, as built.</summary>
    public static string Version =>
        typeof(CommandLineApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLineApp).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>The usage of <paramref name="command"/> (the whole program when null or the root).</summary>
    private static void PrintUsage(RootCommand root, TextWriter writer, Command? command = null)
    {
        // Both streams go to the caller's writer, so the whole usage text lands in one place,
        // whichever the caller chose.
        var config = new InvocationConfiguration { Output = writer, Error = writer };
        var path = new List<string>();
        // Walks from the command up to the root, inserting each name at the front: for "generate"
        // the path becomes "generate", then "levels", "generate". A null command or the root
        // leaves it empty, which gives the program's own usage.
        for (var c = command; c is not null && c != root; c = c.Parents.OfType<Command>().FirstOrDefault())
        {
            path.Insert(0, c.Name);
        }

        // Parsing the path again with --help makes the library's help action the one invoked, not
        // the empty actions set in Run.
        root.Parse([.. path, "--help"]).Invoke(config);
    }
}
