using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Talon.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class DesktopOptions
{
    /// <summary>The text printed by --help.</summary>
    public const string Usage = """
        Talon - fly and hunt as a harpy eagle.

        Usage: Talon [options]

        Options:
          --data-dir DIR      keep progress (prefs.json) in DIR instead of the user data folder
          --verbose           also print the debug log to the console, with per-frame trace lines and a
                              frame-time summary every 10 s
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start in borderless full screen (without it, the saved window mode)
          --headless          run without a window; frames advance by 1/60 s as fast as possible
          --frames N          stop after N frames
          --screenshot PATH   save the last frame as a PNG before stopping
          --record-audio FILE write the game's stereo mix to a WAV file (with --headless too)
          --scene NAME        start at the named scene instead of the splash
          --seed N            seed of the run's random generator
          --mode M --level N  development: start "GamePlay" at once in mode M (0 or 1) at level N (1 to 15)
          --autoplay          the autopilot plays the --mode/--level level (or with --all every level) and prints
                              one line a level; exits with 1 if any fails
          --all               with --autoplay: all 30 levels of both modes
          --campaign          with --autoplay and --data-dir: play the game from where the progress saved in
                              --data-dir stands (a fresh install: the tutorial first) through the menus, the
                              shops and every level of both modes; one line a level, exits with 1 if stuck
          --fps-cap N         draw at most N frames a second (default: the display's rate, v-sync on)
          --quality NAME      picture quality: Low, Medium, High or Ultra (default: the saved one, or what the
                              first start measured; High before that)
          --frame-report FILE write each frame's times (and the 3D view's scale) to FILE as comma-separated values
          --screens DIR       visit every screen at 1280x720 and 1920x1080 and save each as a small PNG in DIR
          --soak              headless random play through every scene, checking the game's rules as it goes
          --seconds N         simulated seconds of --soak (default 600)
          --version           print the game's version and stop
          -h, --help          show this text
        """;

    /// <summary>--data-dir.</summary>
    public string? DataDir { get; private set; }

    /// <summary>--verbose.</summary>
    public bool Verbose { get; private set; }

    /// <summary>--width.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>True when --width or --height was given (they then win over the saved resolution).</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>--height.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>--fullscreen.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>--headless.</summary>
    public bool Headless { get; private set; }

    /// <summary>--frames, or null to run until closed.</summary>
    public long? Frames { get; private set; }

    /// <summary>--screenshot.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Where to write the run's stereo mix as a WAV file, or null.</summary>
    public string? RecordAudioPath { get; private set; }

    /// <summary>--scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>--seed.</summary>
    public int? Seed { get; private set; }

    /// <summary>--fps-cap, or null for no cap beyond v-sync.</summary>
    public int? FpsCap { get; private set; }

    /// <summary>--quality, or null for the default.</summary>
    public string? Quality { get; private set; }

    /// <summary>--frame-report: where each frame's times are written, or null.</summary>
    public string? FrameReportPath { get; private set; }

    /// <summary>--mode (with --level): the development override's mode.</summary>
    public int? Mode { get; private set; }

    /// <summary>--level (with --mode): the development override's level, counted from 1.</summary>
    public int? Level { get; private set; }

    /// <summary>--screens: the folder the reference pictures of every screen go to.</summary>
    public string? ScreensFolder { get; private set; }

    /// <summary>--help.</summary>
    public bool Help { get; private set; }

    /// <summary>--version.</summary>
    public bool Version { get; private set; }

    /// <summary>--soak.</summary>
    public bool Soak { get; private set; }

    /// <summary>--seconds: the simulated length of --soak.</summary>
    public double SoakSeconds { get; private set; } = 600;

    /// <summary>--autoplay: the autopilot plays levels.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>--all (with --autoplay): every level of both modes.</summary>
    public bool All { get; private set; }

    /// <summary>--campaign (with --autoplay): the whole game through its menus, on the progress in --data-dir.</summary>
    public bool Campaign { get; private set; }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written plainly (an optional sign
    /// and digits: no exponent, no "NaN" or "Infinity", no spaces or thousands separators). Every whole-number
    /// option goes through here.</summary>
    internal static bool TryWhole(string? text, long min, long max, out long value)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
        {
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/> (decimals and exponents allowed;
    /// NaN, infinities and numbers too large for a double are refused). Every option with a fractional value goes
    /// through here.</summary>
    internal static bool TryNumber(string? text, double min, double max, out double value)
    {
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= min && value <= max)
        {
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>Parses the arguments; false with a message for the player when they are wrong (the first one, in the
    /// order they were given).</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        var line = new CommandLine();
        var parsed = line.Root.Parse(args, CommandLine.Configuration);
        options = new DesktopOptions();
        error = line.FirstError(parsed) ?? "";
        if (error.Length > 0)
        {
            return false;
        }

        line.Read(parsed, options);
        error = options.CombinationError() ?? "";
        return error.Length == 0;
    }

    // Options that only make sense together, or not at all together.
    private string? CombinationError()
    {
        if (Mode.HasValue != Level.HasValue)
        {
            return "--mode and --level go together.";
        }

        if (ScreensFolder != null && (Headless || Autoplay || Soak))
        {
            return "--screens needs the window: it does not go with --headless, --autoplay or --soak.";
        }

        if (All && !Autoplay)
        {
            return "--all goes with --autoplay.";
        }

        if (Campaign && (!Autoplay || All || Mode.HasValue))
        {
            return "--campaign goes with --autoplay, without --all, --mode or --level.";
        }

        if (Campaign && DataDir == null)
        {
            return "--campaign needs --data-dir: it plays on, and saves to, the progress in that folder.";
        }

        if (Autoplay && !All && !Mode.HasValue && !Campaign)
        {
            return "--autoplay needs --mode and --level, --all or --campaign.";
        }

        return null;
    }

    private delegate bool TryRead<T>(string text, out T value);

    // The options as System.CommandLine knows them. The parser's own help, version, directives and response files are
    // left out: --help prints the text above, and an argument such as "@file" or "[name]" is refused like any other
    // unknown one rather than read as a file or an instruction.
    private sealed class CommandLine
    {
        public static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

        public readonly RootCommand Root = new("Talon - fly and hunt as a harpy eagle.");

        private readonly Option<bool> _help = Flag("--help", "-h");
        private readonly Option<bool> _verbose = Flag("--verbose");
        private readonly Option<bool> _version = Flag("--version");
        private readonly Option<bool> _fullscreen = Flag("--fullscreen");
        private readonly Option<bool> _headless = Flag("--headless");
        private readonly Option<bool> _autoplay = Flag("--autoplay");
        private readonly Option<bool> _all = Flag("--all");
        private readonly Option<bool> _campaign = Flag("--campaign");
        private readonly Option<bool> _soak = Flag("--soak");
        private readonly Option<string> _dataDir = Text("--data-dir", "needs a folder.");
        private readonly Option<string> _screenshot = Text("--screenshot", "needs a file path.");
        private readonly Option<string> _screens = Text("--screens", "needs a folder.");
        private readonly Option<string> _frameReport = Text("--frame-report", "needs a file path.");
        private readonly Option<string> _recordAudio = Text("--record-audio", "needs a file path.");
        private readonly Option<string> _scene = Text("--scene", "needs a scene name.");
        private readonly Option<string> _quality = Valued<string>("--quality", "needs Low, Medium, High or Ultra.", IsQuality);
        private readonly Option<long> _width = Whole("--width", 320, 16384, "needs a whole number of pixels from 320 to 16384.");
        private readonly Option<long> _height = Whole("--height", 320, 16384, "needs a whole number of pixels from 320 to 16384.");
        private readonly Option<long> _frames = Whole("--frames", 1, long.MaxValue, "needs a whole number of at least 1.");
        private readonly Option<long> _mode = Whole("--mode", 0, 1, "needs 0 or 1.");
        private readonly Option<long> _level = Whole("--level", 1, 15, "needs a level from 1 to 15.");
        private readonly Option<long> _seed = Whole("--seed", int.MinValue, int.MaxValue, "needs a whole number.");
        private readonly Option<long> _fpsCap = Whole("--fps-cap", 5, 1000, "needs a whole number of frames a second from 5 to 1000.");
        private readonly Option<double> _seconds = Valued<double>("--seconds", "needs a number of seconds from 1 to 10000000.",
            (string text, out double value) => TryNumber(text, 1, 1e7, out value));

        public CommandLine()
        {
            Root.Options.Clear();
            Root.Directives.Clear();
            Option[] all = [_help, _verbose, _version, _fullscreen, _headless, _autoplay, _all, _campaign, _soak, _dataDir, _screenshot, _screens,
                _frameReport, _recordAudio, _scene, _quality, _width, _height, _frames, _mode, _level, _seed, _fpsCap, _seconds];
            foreach (var option in all)
            {
                Root.Options.Add(option);
            }
        }

        /// <summary>Copies what was given into <paramref name="options"/>; what was not keeps its default.</summary>
        public void Read(ParseResult parsed, DesktopOptions options)
        {
            bool Given(Option option) => parsed.GetResult(option) is { Implicit: false };

            options.Help = parsed.GetValue(_help);
            options.Verbose = parsed.GetValue(_verbose);
            options.Version = parsed.GetValue(_version);
            options.Fullscreen = parsed.GetValue(_fullscreen);
            options.Headless = parsed.GetValue(_headless);
            options.Autoplay = parsed.GetValue(_autoplay);
            options.All = parsed.GetValue(_all);
            options.Campaign = parsed.GetValue(_campaign);
            options.Soak = parsed.GetValue(_soak);
            options.DataDir = parsed.GetValue(_dataDir);
            options.ScreenshotPath = parsed.GetValue(_screenshot);
            options.ScreensFolder = parsed.GetValue(_screens);
            options.FrameReportPath = parsed.GetValue(_frameReport);
            options.RecordAudioPath = parsed.GetValue(_recordAudio);
            options.Scene = parsed.GetValue(_scene);
            options.Quality = parsed.GetValue(_quality);
            options.SizeGiven = Given(_width) || Given(_height);
            options.Width = Given(_width) ? (int)parsed.GetValue(_width) : options.Width;
            options.Height = Given(_height) ? (int)parsed.GetValue(_height) : options.Height;
            options.Frames = Given(_frames) ? parsed.GetValue(_frames) : null;
            options.Mode = Given(_mode) ? (int)parsed.GetValue(_mode) : null;
            options.Level = Given(_level) ? (int)parsed.GetValue(_level) : null;
            options.Seed = Given(_seed) ? (int)parsed.GetValue(_seed) : null;
            options.FpsCap = Given(_fpsCap) ? (int)parsed.GetValue(_fpsCap) : null;
            options.SoakSeconds = Given(_seconds) ? parsed.GetValue(_seconds) : options.SoakSeconds;
        }

        /// <summary>The player's message for the earliest wrong argument, or null when there is none.</summary>
        public string? FirstError(ParseResult parsed)
        {
            // The parser's tokens stand in the order of the arguments. An option with a value takes the argument
            // after it; any other argument is one the game does not know. "--" ends the options for the parser and a
            // leading "[name]" is a directive to it: to the game both are arguments it does not know.
            var wrong = new Dictionary<Option, string>();
            foreach (var problem in parsed.Errors)
            {
                if ((problem.SymbolResult as OptionResult ?? problem.SymbolResult?.Parent as OptionResult)?.Option is { } option)
                {
                    wrong.TryAdd(option, problem.Message);
                }
            }

            var valueDue = false;
            foreach (var token in parsed.Tokens)
            {
                if (token.Type == TokenType.Option && Named(token.Value) is { } option)
                {
                    if (wrong.TryGetValue(option, out var message))
                    {
                        return message;
                    }

                    valueDue = option.Arity.MaximumNumberOfValues > 0;
                    continue;
                }

                if (token.Type == TokenType.Argument && valueDue)
                {
                    valueDue = false;
                    continue;
                }

                return Unknown(token.Value);
            }

            // Whatever else the parser found wrong (nothing the game's options make, as things stand).
            return parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;
        }

        private Option? Named(string name)
        {
            foreach (var option in Root.Options)
            {
                if (option.Name == name || option.Aliases.Contains(name))
                {
                    return option;
                }
            }

            return null;
        }

        private static string Unknown(string arg) => $"Unknown option '{arg}'. Try --help.";

        private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

        private static Option<string> Text(string name, string needs) =>
            Valued<string>(name, needs, (string text, out string value) => !string.IsNullOrWhiteSpace(value = text));

        private static Option<long> Whole(string name, long min, long max, string needs) =>
            Valued<long>(name, needs, (string text, out long value) => TryWhole(text, min, max, out value));

        private static bool IsQuality(string text, out string value)
        {
            value = text;
            return text is "Low" or "Medium" or "High" or "Ultra" or "low" or "medium" or "high" or "ultra";
        }

        // An option with a value: it needs one, the value must read well, and given more than once every value must
        // read well and the last one counts. The value is only the next argument: "--width 800 900" leaves 900 over.
        private static Option<T> Valued<T>(string name, string needs, TryRead<T> read) => new(name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                var value = default(T)!;
                var ok = result.Tokens.Count > 0;
                foreach (var token in result.Tokens)
                {
                    ok &= read(token.Value, out value);
                }

                if (!ok)
                {
                    result.AddError($"{name} {needs}");
                }

                return value;
            },
        };
    }
}
