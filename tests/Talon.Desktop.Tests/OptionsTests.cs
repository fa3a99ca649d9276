/*
 * Checks which command lines DesktopOptions.TryParse takes, which it refuses and with what
 * message. The option names are read out of the help text with regular expressions, so the help
 * and the parser are held against each other, while fixed tables give the limits and the exact
 * messages. The parser is called directly except in the soak test, which starts the game through
 * GameProcess to see its exit code and output. The refusal tests for single options pass their
 * arguments through Complete first, because --mode and --level need each other.
 */
using System.Text.RegularExpressions;

namespace Talon.Desktop.Tests;

public class OptionsTests
{
    // Every option that --help shows with a value that is not a folder, file or name takes a number, and is found
    // here: an option added later is checked too.
    private static List<string> NumericOptionNames() =>
        Regex.Matches(DesktopOptions.Usage, @"(--[a-z-]+)[ =]([A-Z]+)\b")
            .Where(m => m.Groups[2].Value is not ("DIR" or "PATH" or "FILE" or "NAME"))
            .Select(m => m.Groups[1].Value)
            .Distinct()
            .ToList();

    public static TheoryData<string> NumericOptions() => new(NumericOptionNames());

    /// <summary>
    /// Some of these get past a plain number parse: "1e999" becomes infinity as a double,
    /// "99999999999999999999999" is a finite double but too big for an integer, and "5,5" reads as
    /// 55 where group separators are allowed.
    /// </summary>
    private static readonly string[] NotNumbers = ["NaN", "nan", "Infinity", "-Infinity", "∞", "1e999", "-1e999", "99999999999999999999999", "", " 5", "0x10", "5,5"];

    [Theory]
    [MemberData(nameof(NumericOptions))]
    public void Every_numeric_option_refuses_nan_infinities_and_garbage_in_one_line(string option)
    {
        foreach (var text in NotNumbers)
        {
            // Both spellings are tried, "--width NaN" and "--width=NaN"; with the empty text the
            // second is just "--width=".
            foreach (var args in new[] { new[] { option, text }, [$"{option}={text}"] })
            {
                Assert.False(DesktopOptions.TryParse(Complete(args), out _, out var error), $"{string.Join(' ', args)} was accepted");
                // The message must start with the option under test, so a refusal caused by the
                // partner that Complete adds does not pass.
                Assert.StartsWith(option, error);
                Assert.DoesNotContain('\n', error);
            }
        }
    }

    [Fact]
    public void The_numeric_options_are_all_found()
    {
        var found = NumericOptionNames().ToHashSet();
        // Superset lets the help name more options than these. The check guards the theory above,
        // whose cases would vanish unseen if the pattern stopped matching the help.
        Assert.Superset(new HashSet<string> { "--width", "--height", "--frames", "--seed", "--fps-cap", "--seconds", "--mode", "--level" }, found);
    }

    /// <summary>
    /// Several values sit one step past a limit: widths run from 320 to 16384, so 319 and 16385
    /// fail, and 2147483648 is one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("--width", "319")]
    [InlineData("--width", "16385")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-1")]
    [InlineData("--fps-cap", "4")]
    [InlineData("--seconds", "0.5")]
    [InlineData("--seconds", "1e8")]
    [InlineData("--seconds", "-10")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--mode", "-1")]
    [InlineData("--level", "0")]
    public void Out_of_range_values_are_refused(string option, string value)
    {
        Assert.False(DesktopOptions.TryParse(Complete([option, value]), out _, out var error));
        Assert.StartsWith(option, error);
    }

    [Theory]
    [InlineData("--seconds", "1.5", 1.5)]
    [InlineData("--seconds", "1e3", 1000.0)]
    [InlineData("--seed", "-7", -7.0)]
    [InlineData("--width", "320", 320.0)]
    public void Values_in_range_are_taken(string option, string value, double expected)
    {
        Assert.True(DesktopOptions.TryParse([option, value], out var options, out var error), error);
        // Any option without an arm of its own is compared with the width, so a new row for
        // another option needs a new arm.
        double got = option switch
        {
            "--seconds" => options.SoakSeconds,
            "--seed" => options.Seed!.Value,
            _ => options.Width,
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Every_option_the_help_names_is_understood()
    {
        // The lookbehind keeps a match from starting inside a word or at the second hyphen of a
        // long option, so "--headless" is found whole and gives no "-h".
        var named = Regex.Matches(DesktopOptions.Usage, @"(?<![\w-])(--[a-z-]+|-h)\b").Select(m => m.Value).Distinct().ToList();
        Assert.Contains("--data-dir", named);
        foreach (var option in named)
        {
            // The result is ignored, since "1" may be a bad value, or a stray argument after a
            // flag; only an unknown option name counts here.
            DesktopOptions.TryParse([option, "1"], out _, out var error);
            Assert.DoesNotContain($"Unknown option '{option}'", error);
        }
    }

    /// <summary>
    /// Parsing stops at the first fault: in "--width abc --width 800" the good value that follows
    /// does not save the line. An option name is not taken as the value of the option before it.
    /// </summary>
    [Theory]
    [InlineData("--data-dir --verbose", "--data-dir needs a folder.")]
    [InlineData("--scene", "--scene needs a scene name.")]
    [InlineData("--width=800 900", "Unknown option '900'. Try --help.")]
    [InlineData("--verbose --bogus --width 1", "Unknown option '--bogus'. Try --help.")]
    [InlineData("--width abc --bogus", "--width needs a whole number of pixels from 320 to 16384.")]
    [InlineData("--width abc --width 800", "--width needs a whole number of pixels from 320 to 16384.")]
    [InlineData("@args.txt", "Unknown option '@args.txt'. Try --help.")]
    [InlineData("[diagram] --verbose", "Unknown option '[diagram]'. Try --help.")]
    [InlineData("--verbose -- --headless", "Unknown option '--'. Try --help.")]
    [InlineData("-verbose", "Unknown option '-verbose'. Try --help.")]
    [InlineData("--all", "--all goes with --autoplay.")]
    public void A_wrong_command_line_is_refused_at_its_first_wrong_argument(string line, string expected)
    {
        Assert.False(DesktopOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void An_option_given_twice_takes_its_last_value_and_flags_need_none()
    {
        Assert.True(DesktopOptions.TryParse(["--width", "800", "--verbose", "--width=900", "-h", "--verbose"], out var options, out var error), error);
        // The width alone sets SizeGiven, and the second --width, written with "=", wins over the
        // first.
        Assert.Equal((900, true, true, true), (options.Width, options.SizeGiven, options.Verbose, options.Help));
        Assert.True(DesktopOptions.TryParse([], out options, out _));
        Assert.Equal((1280, 720, false, 600.0), (options.Width, options.Height, options.SizeGiven, options.SoakSeconds));
    }

    [Fact]
    public void The_soak_refuses_nan_seconds_with_one_line_and_a_failing_exit()
    {
        var (code, output, errors) = GameProcess.Run(["--soak", "--seconds", "NaN", "--seed", "1"]);
        Assert.Equal(Program.BadArguments, code);
        // Trim drops the line end after the message, so a message of one line splits into exactly
        // one piece.
        Assert.Single(errors.Trim().Split('\n'));
        Assert.DoesNotContain("soak", output);
    }

    // --mode and --level are only taken together; the other half is added so only the value under test can fail.
    private static string[] Complete(string[] args) =>
        args[0].StartsWith("--mode", StringComparison.Ordinal) ? [.. args, "--level", "1"]
        : args[0].StartsWith("--level", StringComparison.Ordinal) ? [.. args, "--mode", "0"]
        : args;
}
