/*
 * Parses the command line in two stages: a loop that handles one option at a time, then checks on
 * the finished combination. In the loop, the switch fetches an option's value through Value, or
 * refuses one through NoValue, and a small converter per kind of value checks it. Results collect
 * in an immutable options record that is replaced at each step. The first fault ends parsing with
 * an OptionException, which AppMain prints before it exits with the usage code. Files, folders and
 * level names are not looked up here, only their form is checked.
 */
using System.Globalization;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>Turns the command line into <see cref="AppOptions"/>; anything it does not understand is an <see cref="OptionException"/>.</summary>
/// <remarks>Options take their value as the next argument or after '=' (<c>--seconds 4</c>, <c>--seconds=4</c>); each may be given once.</remarks>
public static class AppOptionsParser
{
    /// <summary>
    /// AppMain prints this text as it stands. Nothing ties it to the switch in Parse or to the
    /// phase names, so a new option or phase must be added here by hand as well.
    /// </summary>
    public const string Usage = """
        usage: boxed-builds [options]

          (no options)        play in a window
          --headless          run without a window, in fixed 1/120 s frames as fast as possible
          --data-dir DIR      where prefs.json, game.log and analytics.jsonl live
                              (default $XDG_DATA_HOME/boxed-builds, else ~/.local/share/boxed-builds;
                              on Windows %APPDATA%\boxed-builds)
          --seconds S         stop after S seconds on the game's clock
          --seed N            seed the game's random numbers (a whole number, 0 or more)
          --script FILE       play input events from FILE (see the README for its lines)
          --screenshots DIR   save DIR/NNN-NAME.png at each moment the game marks, and at exit
          --report FILE       write a JSON report of the run to FILE at exit
          --shadows MODE      off, on (full) or auto for this run, over the settings' choice without changing it
                              (at first auto: full shadows where they fit the frame budget, else flat ones)
          --autoplay          let the built-in player play (it taps like a person would)
          --monkey            random taps, drags, long presses, keys and presses of shown and hidden
                              controls, repeatable with --seed (not with --autoplay)
          --autoplay-gold M   at the golden offer the player chooses watch (the advert) or skip
          --autoplay-input I  how the player's taps reach the game: scene (its input queue, the default)
                              or xdotool (real X input events to the window; needs xdotool)
          --until PHASE[:N]   stop when PHASE is entered for the Nth time (default 1); phases:
                              shelf, approach, box-ready, cutting, packs-out, pack-to-tray, pack-opening,
                              construction, level-done, placing, golden-offer, shelving
          --ad-fill F         how often an advert load succeeds, 0 to 1 (default 1)
          --no-ads            no adverts: the golden pack is granted at once
          --reset-progress    clear the saved progress before starting
          --showcase          show the renderer showcase instead of the game
          --render-levels DIR list every level and save DIR/ID.png of each finished model, then exit
          --only ID           with --render-levels: only that level, and DIR/ID-order.png, its build order
          --level ID          start at that level (window or headless); saved progress is left alone,
                              and the level restarts whenever its file or the box table is saved
          --levels DIR        read the levels and boxes.txt from DIR (with --level: the source folder)
          --version           print the game's version
          --help              show this text

        exit codes: 0 done, 1 failed, 2 bad command line, 3 broken level file, 4 no display (use --headless)
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        // Holds names without their values, so "--seed=1 --seed 2" counts as a repeat. The
        // comparison is case-sensitive, as is the switch, where "--Seed" is an unknown option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The length test refuses a bare "--", which has no special meaning here.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Returns at once, so later arguments are not read and the combination checks are
                // skipped. "--help" instead goes on parsing: "-h --bogus" shows the help, while
                // "--help --bogus" is an error.
                if (arg is "-h") return options with { Help = true };
                throw new OptionException($"unexpected argument '{arg}' (options start with --; see --help)");
            }
            string name = arg, inline = "";
            bool hasInline = false;
            // Splits at the first '=' only, so a value may contain more of them: "--data-dir=a=b"
            // gives the name "--data-dir" and the value "a=b".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }
            if (!seen.Add(name)) throw new OptionException($"{name} is given more than once");

            // Moves the loop's own index past the value, so a case must call it exactly once; a
            // second call would swallow the following argument. The next argument is taken as it
            // stands, even if it starts with "--". An empty inline value, as in "--seed=", is
            // returned as an empty string and left to the converter to refuse.
            string Value()
            {
                if (hasInline) return inline;
                if (i + 1 >= args.Count) throw new OptionException($"{name} needs a value (see --help)");
                return args[++i];
            }

            // Refuses "--headless=false" rather than switching headless on. Written as two
            // arguments, "false" is refused on the next pass of the loop as an unexpected
            // argument.
            void NoValue()
            {
                if (hasInline) throw new OptionException($"{name} takes no value");
            }

            // Each known option must call either Value or NoValue: with neither, an inline value
            // would be dropped without a word.
            switch (name)
            {
                case "--help":
                    NoValue();
                    options = options with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    options = options with { Version = true };
                    break;
                case "--headless":
                    NoValue();
                    options = options with { Headless = true };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Path(name, Value()) };
                    break;
                case "--seconds":
                    options = options with { Seconds = Seconds(name, Value()) };
                    break;
                case "--seed":
                    options = options with { Seed = Seed(name, Value()) };
                    break;
                case "--script":
                    options = options with { ScriptPath = Path(name, Value()) };
                    break;
                case "--screenshots":
                    options = options with { ScreenshotDir = Path(name, Value()) };
                    break;
                case "--report":
                    options = options with { ReportPath = Path(name, Value()) };
                    break;
                case "--shadows":
                    options = options with { Shadows = Shadows(name, Value()) };
                    break;
                case "--autoplay":
                    NoValue();
                    options = options with { Autoplay = true };
                    break;
                case "--monkey":
                    NoValue();
                    options = options with { Monkey = true };
                    break;
                case "--autoplay-gold":
                    options = options with { AutoplayGold = Gold(name, Value()) };
                    break;
                case "--autoplay-input":
                    options = options with { AutoplayThroughX = AutoplayInput(name, Value()) };
                    break;
                case "--until":
                    options = options with { Until = Until(name, Value()) };
                    break;
                case "--ad-fill":
                    options = options with { AdFill = Fill(name, Value()) };
                    break;
                case "--no-ads":
                    NoValue();
                    options = options with { NoAds = true };
                    break;
                case "--reset-progress":
                    NoValue();
                    options = options with { ResetProgress = true };
                    break;
                case "--showcase":
                    NoValue();
                    options = options with { Showcase = true };
                    break;
                case "--render-levels":
                    options = options with { RenderLevelsDir = Path(name, Value()) };
                    break;
                case "--only":
                    options = options with { RenderOnly = LevelId(name, Value()) };
                    break;
                case "--level":
                    options = options with { Level = LevelId(name, Value()) };
                    break;
                case "--levels":
                    options = options with { LevelsDir = Path(name, Value()) };
                    break;
                default:
                    throw new OptionException($"unknown option {name} (see --help)");
            }
        }
        // The combination checks wait until the whole line is read, so the order in which the
        // options were given does not matter.
        if (options.Autoplay && options.Monkey)
            throw new OptionException("--autoplay and --monkey cannot be given together: one player at a time");
        // "--autoplay-input scene" passes this check even without --autoplay, because it leaves
        // the flag at its default of false.
        if (options.AutoplayThroughX && (!options.Autoplay || options.Headless))
            throw new OptionException("--autoplay-input xdotool taps a window for the built-in player: it needs --autoplay and a window");
        // For the showcase AppMain builds no PlayWatch, so nothing would count phases or end the
        // run at the one asked for.
        if (options.Showcase && options.Until is not null)
            throw new OptionException("--until watches the game's phases, and --showcase shows no game: not together");
        // With --showcase AppMain loads no levels, and its RenderLevels step relies on having
        // them.
        if (options.RenderLevelsDir is not null && (options.Headless || options.Showcase))
            throw new OptionException("--render-levels draws in a window of its own: not with --headless or --showcase");
        if (options.RenderOnly is not null && options.RenderLevelsDir is null)
            throw new OptionException("--only picks the level --render-levels renders: give --render-levels DIR too");
        // A --level run keeps its preferences in memory, so a reset would have no saved progress
        // to act on.
        if (options.Level is not null && (options.RenderLevelsDir is not null || options.Showcase || options.ResetProgress))
            throw new OptionException("--level plays one level and leaves saved progress alone: not with --render-levels, --showcase or --reset-progress");
        return options;
    }

    /// <summary>
    /// Accepts the file name as well as the id: "bridge.level" becomes "bridge", and ".level" alone
    /// becomes empty and is refused. Separators are refused so that the id stays a bare name and
    /// not a path. Whether such a level exists is checked by AppMain once the levels are loaded.
    /// </summary>
    private static string LevelId(string option, string value)
    {
        if (value.EndsWith(".level", StringComparison.Ordinal)) value = value[..^".level".Length];
        return string.IsNullOrWhiteSpace(value) || value.Contains('/') || value.Contains('\\')
            ? throw new OptionException($"{option} needs a level id (its file name without .level), not '{value}'")
            : value;
    }

    /// <summary>
    /// Refuses only blank values; whether the path exists or can be written shows when it is used.
    /// Inside this class the plain name Path means this method, so the framework's class of that
    /// name needs its full name here.
    /// </summary>
    private static string Path(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{option} needs a path, not an empty value") : value;

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every machine. The number style also
    /// accepts exponents, so "1e2" is 100 seconds, and it can yield NaN or infinity, which the
    /// finite test turns away.
    /// </summary>
    private static double Seconds(string option, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
            throw new OptionException($"{option} needs a number of seconds above 0, not '{value}'");
        return s;
    }

    /// <summary>
    /// Digits only: with no number style allowed, "+5", "-1" and " 5" fail, and so does a number
    /// too large for 64 bits.
    /// </summary>
    private static ulong Seed(string option, string value)
    {
        if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
            throw new OptionException($"{option} needs a whole number of 0 or more, not '{value}'");
        return seed;
    }

    private static float Fill(string option, string value)
    {
        // The range test is written as a negated "inside" so that NaN fails it; "f < 0 or f > 1"
        // would let NaN through. Both ends, 0 and 1, are allowed.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0f && f <= 1f))
            throw new OptionException($"{option} needs a number from 0 to 1, not '{value}'");
        return f;
    }

    /// <summary>
    /// Matches the exact lower-case words, unlike Shadows, which ignores case.
    /// </summary>
    private static GoldChoice Gold(string option, string value) => value switch
    {
        "watch" => GoldChoice.Watch,
        "skip" => GoldChoice.Skip,
        _ => throw new OptionException($"{option} needs watch or skip, not '{value}'"),
    };

    /// <summary>
    /// The result answers whether taps go through the X server, hence false for "scene".
    /// </summary>
    private static bool AutoplayInput(string option, string value) => value switch
    {
        "scene" => false,
        "xdotool" => true,
        _ => throw new OptionException($"{option} needs scene or xdotool, not '{value}'"),
    };

    /// <summary>
    /// "cutting" gives a count of 1 and "cutting:3" a count of 3. "cutting:" fails on its empty
    /// count, "cutting:0" on the minimum, and "cutting:1:2" on its third part.
    /// </summary>
    private static PhaseCount Until(string option, string value)
    {
        var parts = value.Split(':');
        if (parts.Length > 2 || !GamePhaseNames.TryParse(parts[0], out var phase))
            throw new OptionException($"{option} needs PHASE or PHASE:N with a phase of {string.Join(", ", GamePhaseNames.All)}; not '{value}'");
        // Stands when no colon was given: the test below then stops at the number of parts, before
        // TryParse can overwrite the count.
        int count = 1;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1))
            throw new OptionException($"{option} needs a count of 1 or more after the colon, not '{parts[1]}'");
        return new PhaseCount(phase, count);
    }

    /// <summary>
    /// Folds case for the match, so "ON" works, but the error quotes the value as typed. Without
    /// the option the property stays null, which keeps the player's own setting; "auto" overrides
    /// it for the run.
    /// </summary>
    private static ShadowQuality Shadows(string option, string value) => value.ToLowerInvariant() switch
    {
        "off" => ShadowQuality.Off,
        "on" => ShadowQuality.On,
        "auto" => ShadowQuality.Auto,
        _ => throw new OptionException($"{option} needs off, on or auto, not '{value}'"),
    };
}
