/*
 * Turns the program's arguments into one immutable RunOptions record, or into an error message
 * when an argument is unknown, malformed or in conflict with another. Parse walks the list once by
 * index, copying the record for each option it recognises, and checks combinations only after the
 * walk, so the order of options does not matter. TryValue fetches an option's value and moves
 * Parse's index past it. DefaultDataDirectory stands apart: Parse leaves DataDirectory null rather
 * than calling it. WorkerCommand builds command lines from these option names, so renaming one
 * here breaks the balance workers.
 */
using System.Globalization;

namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    /// <summary>
    /// Null when the option was absent. Parse keeps the text as typed, so a relative path stays
    /// relative to the working directory, unlike RemoteConfigPath.
    /// </summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null means no seed was given, which differs from a seed of 0; negative seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// At least 1 when Parse sets it, and required whenever ScreenshotPath is set.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>A developers' check of crash reporting: the frame loop fails at this frame.</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>A remote-config server document to use instead of the content folder's.</summary>
    public string? RemoteConfigPath { get; init; }

    public bool Help { get; init; }

    /// <summary>
    /// Parse only ensures that the tag is not empty; whether such a level exists is not checked
    /// here.
    /// </summary>
    public string? LevelTag { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>
    /// At least 1 when Parse sets it, and then Autoplay is true as well.
    /// </summary>
    public int? Races { get; init; }

    /// <summary>"platform" or "interface"; null for the game.</summary>
    public string? Sandbox { get; init; }

    /// <summary>The deep link the app is opened with, as a phone hands it over; null for none.</summary>
    public string? DeepLink { get; init; }
}

/// <summary>Parses the command line; anything it does not know is an error, and nothing starts.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new or changed option has to be edited
    /// in both. Parse has no case for the tools' words either: given "events" or "balance" it
    /// answers "unknown argument", so they must be handled before it is called. The closing quotes'
    /// indentation is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: app [options]

          --data-dir DIR        keep every file of the run under DIR
                                (default: $XDG_DATA_HOME/oxygen-dash or ~/.local/share/oxygen-dash)
          --headless            run without a window on a simulated clock (60 frames/s, 50 physics steps/s)
          --seed S              seed every random draw, so a headless run repeats bit for bit
          --frames N            exit 0 after N frames
          --screenshot FILE     with --frames, in the window: save the last frame as a PNG and exit
          --crash-at-frame N    a developers' check: the frame loop fails at frame N, leaving a crash report
                                under DIR/crashes/ and exiting 1
          --remote-config FILE  the remote-config server document to fetch from
                                (default: content/remote_config/server.json)
          --level TAG           preview one level: play it again and again without counting won levels
          --autoplay            an autopilot plays through the pointer, as a player would
          --races N             with --autoplay: exit 0 after N races have ended (their result left)
          --sandbox [NAME]      a developers' scene: 'platform' (physics, navigation, animation, cameras;
                                the default) or 'interface' (oxygen bar, floating texts, animated panel)
          --deep-link URL       open the app with this deep link: key,value pairs after '?', '/' between them,
                                e.g. 'oxygendash://open?{source},{ads}/{promo},{spring}'
          --help                print this text

        Tools (each has its own --help):
          app events ...        read the event store: what the SDK would have sent
          app balance ...       the designers' balancing report: seeded races on every core, tables and plots

        In the window: drag with the left mouse button to run, F3 the developers' overlay, Ctrl+Q quits.

        Exit codes: 0 success, 2 bad arguments, 1 anything else (the reason goes to standard error).
        """;

    /// <summary>The options, or an error message for the usage line.</summary>
    public static (RunOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        // The index is moved inside the body too, whenever an option consumes its value. A
        // repeated option is no error: the later value replaces the earlier one.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after this, so "--help --bogus" still returns an error
                    // rather than options with Help set.
                    o = o with { Help = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--sandbox":
                    string which = "platform";
                    // The name is optional, so the next argument is taken only if it does not
                    // begin with "--". "--sandbox --seed 3" keeps "platform" and leaves --seed for
                    // the next turn, while "--sandbox foo" consumes "foo" and is then refused
                    // below.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        which = args[++i];
                    }

                    if (which is not ("platform" or "interface"))
                    {
                        return (null, "--sandbox takes 'platform' or 'interface'");
                    }

                    o = o with { Sandbox = which };
                    break;
                case "--level":
                    // TryValue accepts an empty argument, such as a quoted empty shell variable,
                    // so the length is tested separately. Variables declared in these conditions
                    // share the scope of the whole switch, which is why each case needs its own
                    // names.
                    if (!TryValue(args, ref i, out string tag) || tag.Length == 0)
                    {
                        return (null, "--level needs a level tag");
                    }

                    o = o with { LevelTag = tag };
                    break;
                case "--races":
                    // NumberStyles.None admits digits only, so "-3", "+3" and " 3" fail to parse.
                    // A number too large for an int fails as well, and 0 parses but is caught by
                    // the last test.
                    if (!TryValue(args, ref i, out string racesText)
                        || !int.TryParse(racesText, NumberStyles.None, CultureInfo.InvariantCulture, out int races)
                        || races < 1)
                    {
                        return (null, "--races needs a positive whole number");
                    }

                    o = o with { Races = races };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out string dir) || dir.Length == 0)
                    {
                        return (null, "--data-dir needs a directory");
                    }

                    o = o with { DataDirectory = dir };
                    break;
                case "--seed":
                    // NumberStyles.Integer allows a leading sign, unlike the counts. "--seed -5"
                    // works because TryValue refuses only values that begin with two dashes.
                    if (!TryValue(args, ref i, out string seedText)
                        || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        return (null, "--seed needs a whole number");
                    }

                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out string framesText)
                        || !int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
                        || frames < 1)
                    {
                        return (null, "--frames needs a positive whole number");
                    }

                    o = o with { Frames = frames };
                    break;
                case "--crash-at-frame":
                    if (!TryValue(args, ref i, out string crashText)
                        || !int.TryParse(crashText, NumberStyles.None, CultureInfo.InvariantCulture, out int crashFrame)
                        || crashFrame < 1)
                    {
                        return (null, "--crash-at-frame needs a positive whole number");
                    }

                    o = o with { CrashAtFrame = crashFrame };
                    break;
                case "--remote-config":
                    if (!TryValue(args, ref i, out string document) || document.Length == 0)
                    {
                        return (null, "--remote-config needs a file name");
                    }

                    // Checked now so that a mistyped name stops the run before anything starts. A
                    // directory also counts as missing, and the message shows the full path to
                    // reveal which working directory was used.
                    if (!File.Exists(document))
                    {
                        return (null, $"--remote-config: no file at {Path.GetFullPath(document)}");
                    }

                    // Stored as a full path, so a later change of working directory cannot make it
                    // point elsewhere.
                    o = o with { RemoteConfigPath = Path.GetFullPath(document) };
                    break;
                case "--deep-link":
                    if (!TryValue(args, ref i, out string link) || link.Length == 0)
                    {
                        return (null, "--deep-link needs an address");
                    }

                    o = o with { DeepLink = link };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string file) || file.Length == 0)
                    {
                        return (null, "--screenshot needs a file name");
                    }

                    o = o with { ScreenshotPath = file };
                    break;
                default:
                    return (null, $"unknown argument '{a}'");
            }
        }

        // The combination checks wait until here because either option may come first:
        // "--screenshot a.png --frames 10" and the reverse must give the same result.
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            return (null, "--screenshot needs --frames N");
        }

        if (o.ScreenshotPath is not null && o.Headless)
        {
            return (null, "--screenshot draws in the window and cannot be used with --headless");
        }

        if (o.Races is not null && !o.Autoplay)
        {
            return (null, "--races counts races the autopilot plays; add --autoplay");
        }

        // Races needs no mention: the check above has already refused it without Autoplay, so a
        // sandbox with --races fails one way or the other.
        if (o.Sandbox is not null && (o.LevelTag is not null || o.Autoplay))
        {
            return (null, "--sandbox cannot be combined with --level or --autoplay");
        }

        return (o, null);
    }

    /// <summary>
    /// An empty XDG_DATA_HOME counts as unset; combining with an empty root would give the relative
    /// path "oxygen-dash" in the working directory. The path is only computed, and no directory is
    /// created.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "oxygen-dash");
    }

    /// <summary>
    /// Reads the argument after position i and advances i onto it, so the loop's own increment then
    /// steps past it: with "--seed 7" at 0 and 1, i becomes 1 and the next turn starts at 2. On
    /// failure i is unchanged and value is empty.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        // A following option is not swallowed as a value, so "--data-dir --headless" is reported
        // as a missing directory. The cost is that no value can begin with "--".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            return false;
        }

        value = args[++i];
        return true;
    }
}
