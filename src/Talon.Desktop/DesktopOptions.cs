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

    /// <summary>Parses the arguments; false with a message for the player when they are wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (name)
            {
                case "-h" or "--help":
                    options.Help = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--all":
                    options.All = true;
                    break;
                case "--campaign":
                    options.Campaign = true;
                    break;
                case "--data-dir":
                    options.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(options.DataDir))
                    {
                        error = "--data-dir needs a folder.";
                        return false;
                    }

                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }

                    break;
                case "--screens":
                    options.ScreensFolder = Value();
                    if (string.IsNullOrWhiteSpace(options.ScreensFolder))
                    {
                        error = "--screens needs a folder.";
                        return false;
                    }

                    break;
                case "--frame-report":
                    options.FrameReportPath = Value();
                    if (string.IsNullOrWhiteSpace(options.FrameReportPath))
                    {
                        error = "--frame-report needs a file path.";
                        return false;
                    }

                    break;
                case "--record-audio":
                    options.RecordAudioPath = Value();
                    if (string.IsNullOrWhiteSpace(options.RecordAudioPath))
                    {
                        error = "--record-audio needs a file path.";
                        return false;
                    }

                    break;
                case "--scene":
                    options.Scene = Value();
                    if (string.IsNullOrWhiteSpace(options.Scene))
                    {
                        error = "--scene needs a scene name.";
                        return false;
                    }

                    break;
                case "--width" or "--height":
                    if (!TryWhole(Value(), 320, 16384, out var size))
                    {
                        error = $"{name} needs a whole number of pixels from 320 to 16384.";
                        return false;
                    }

                    options.SizeGiven = true;
                    if (name == "--width")
                    {
                        options.Width = (int)size;
                    }
                    else
                    {
                        options.Height = (int)size;
                    }

                    break;
                case "--frames":
                    if (!TryWhole(Value(), 1, long.MaxValue, out var frames))
                    {
                        error = "--frames needs a whole number of at least 1.";
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--mode" or "--level":
                    if (!(name == "--mode" ? TryWhole(Value(), 0, 1, out var number) : TryWhole(Value(), 1, 15, out number)))
                    {
                        error = name == "--mode" ? "--mode needs 0 or 1." : "--level needs a level from 1 to 15.";
                        return false;
                    }

                    if (name == "--mode")
                    {
                        options.Mode = (int)number;
                    }
                    else
                    {
                        options.Level = (int)number;
                    }

                    break;
                case "--seed":
                    if (!TryWhole(Value(), int.MinValue, int.MaxValue, out var seed))
                    {
                        error = "--seed needs a whole number.";
                        return false;
                    }

                    options.Seed = (int)seed;
                    break;
                case "--fps-cap":
                    if (!TryWhole(Value(), 5, 1000, out var cap))
                    {
                        error = "--fps-cap needs a whole number of frames a second from 5 to 1000.";
                        return false;
                    }

                    options.FpsCap = (int)cap;
                    break;
                case "--quality":
                    options.Quality = Value();
                    if (options.Quality is not ("Low" or "Medium" or "High" or "Ultra" or "low" or "medium" or "high" or "ultra"))
                    {
                        error = "--quality needs Low, Medium, High or Ultra.";
                        return false;
                    }

                    break;
                case "--soak":
                    options.Soak = true;
                    break;
                case "--seconds":
                    if (!TryNumber(Value(), 1, 1e7, out var seconds))
                    {
                        error = "--seconds needs a number of seconds from 1 to 10000000.";
                        return false;
                    }

                    options.SoakSeconds = seconds;
                    break;
                default:
                    error = $"Unknown option '{arg}'. Try --help.";
                    return false;
            }
        }

        if (options.Mode.HasValue != options.Level.HasValue)
        {
            error = "--mode and --level go together.";
            return false;
        }

        if (options.ScreensFolder != null && (options.Headless || options.Autoplay || options.Soak))
        {
            error = "--screens needs the window: it does not go with --headless, --autoplay or --soak.";
            return false;
        }

        if (options.All && !options.Autoplay)
        {
            error = "--all goes with --autoplay.";
            return false;
        }

        if (options.Campaign && (!options.Autoplay || options.All || options.Mode.HasValue))
        {
            error = "--campaign goes with --autoplay, without --all, --mode or --level.";
            return false;
        }

        if (options.Campaign && options.DataDir == null)
        {
            error = "--campaign needs --data-dir: it plays on, and saves to, the progress in that folder.";
            return false;
        }

        if (options.Autoplay && !options.All && !options.Mode.HasValue && !options.Campaign)
        {
            error = "--autoplay needs --mode and --level, --all or --campaign.";
            return false;
        }

        return true;
    }
}
