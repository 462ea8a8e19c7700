using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// What the command line accepts, checked while it is read: whole numbers in range, names that are not empty, and
/// flags that do not contradict each other. Each refusal is one sentence naming the flag and what it takes.
/// </summary>
public static class CommandLineRules
{
    /// <summary>The smallest window the game's screen still fits in, either way.</summary>
    public const int MinWindowSize = 360;

    /// <summary>The largest window asked for on the command line, either way; larger ones no display can hold.</summary>
    public const int MaxWindowSize = 16384;

    /// <summary>A whole number of pixels for a window side, from <see cref="MinWindowSize"/> to <see cref="MaxWindowSize"/>.</summary>
    public static Option<int> WindowSide(string name, string direction, int fallback) => new(name)
    {
        HelpName = "N",
        Description = $"Window {(direction == "wide" ? "width" : "height")} in pixels ({MinWindowSize} to {MaxWindowSize})",
        DefaultValueFactory = _ => fallback,
        CustomParser = result => WholeNumber(result, name, "pixels", MinWindowSize, MaxWindowSize,
            $"the window can be {MinWindowSize} to {MaxWindowSize} pixels {direction}"),
    };

    /// <summary>The seed: any whole number a 32-bit integer holds.</summary>
    public static Option<int?> Seed() => new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the random generator (a whole number)",
        CustomParser = result => WholeNumber(result, "--seed", "", int.MinValue, int.MaxValue,
            $"a seed is a whole number from {int.MinValue} to {int.MaxValue}"),
    };

    /// <summary>Frames to run: 1 or more, or 0 for a window that runs until closed.</summary>
    public static Option<int?> Frames() => new("--frames")
    {
        HelpName = "N",
        Description = $"Frames to run (0 or none: until the window is closed; {HeadlessRunner.DefaultFrames} with --headless, 60 with --screenshot)",
        CustomParser = result => WholeNumber(result, "--frames", "frames", 0, int.MaxValue,
            "give 1 or more frames, or 0 to run until the window is closed"),
    };

    /// <summary>A file or folder name that must not be empty (an empty one would silently mean the default).</summary>
    public static void RequireName(Option<string?> option, string what)
    {
        option.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(value)) result.AddError($"{option.Name} needs {what}, not an empty name");
        });
    }

    /// <summary>The screenshot is a PNG: its name says so, or the picture would be written in another format or not at all.</summary>
    public static void RequirePng(Option<string?> option)
    {
        option.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (!string.IsNullOrWhiteSpace(value) && !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                result.AddError($"{option.Name} writes a PNG: the file name must end in .png, not '{Path.GetFileName(value)}'");
            }
        });
    }

    /// <summary>Flags that make no sense together: the run they describe cannot be made, so none is started.</summary>
    public static void RefuseContradictions(
        RootCommand root, Option<bool> headless, Option<int?> frames, Option<string?> screenshot, Option<string?> replay,
        Option<bool> autoplay, params Option[] windowOnly)
    {
        root.Validators.Add(result =>
        {
            bool Given(Option option) => result.GetResult(option) is { Implicit: false };
            // Read from the token, not the value: a value that failed its own check (out of range, not a number) has
            // already said so, and asking for it here would throw instead.
            bool ZeroFrames() => result.GetResult(frames) is { Implicit: false, Tokens: [.., var last] }
                && long.TryParse(last.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n == 0;
            if (Given(headless))
            {
                foreach (var option in windowOnly.Prepend(screenshot))
                {
                    if (Given(option)) result.AddError($"{option.Name} needs the window, but --headless runs without one");
                }

                if (ZeroFrames())
                {
                    result.AddError("--frames 0 runs until the window is closed, but --headless has no window: give 1 or more frames");
                }
            }

            if (Given(screenshot) && ZeroFrames())
            {
                result.AddError("--screenshot is taken after --frames N frames: give 1 or more");
            }

            if (Given(replay) && Given(autoplay)) result.AddError("--replay and --autoplay both steer the woodcutter: give one of them");
        });
    }

    /// <summary>The first thing wrong with a command line, as one sentence in the game's words.</summary>
    public static string FirstProblem(ParseResult parsed)
    {
        if (parsed.UnmatchedTokens.Count > 0) return $"'{parsed.UnmatchedTokens[0]}' is not a flag of the game";
        var error = parsed.Errors[0];
        // The library's own sentence for a flag given without its value.
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } option && option.Option.Arity.MinimumNumberOfValues > 0)
        {
            return $"{option.Option.Name} needs a value ({option.Option.HelpName ?? "see --help"})";
        }

        if (error.SymbolResult is OptionResult repeated && repeated.Tokens.Count > repeated.Option.Arity.MaximumNumberOfValues)
        {
            return $"{repeated.Option.Name} is given {repeated.Tokens.Count} times: give it once";
        }

        return error.Message.TrimEnd('.');
    }

    private static int WholeNumber(ArgumentResult result, string name, string unit, int min, int max, string range)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (!long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            // Digits too long for any number are still a number out of range, not a word.
            var digits = token.TrimStart('-', '+');
            var kind = unit.Length == 0 ? "a whole number" : $"a whole number of {unit}";
            result.AddError(digits.Length > 0 && digits.All(char.IsAsciiDigit)
                ? $"{name} {token} is out of range: {range}"
                : $"{name} takes {kind}, not '{token}'");
            return 0;
        }

        if (value < min || value > max)
        {
            result.AddError($"{name} {token} is out of range: {range}");
            return 0;
        }

        return (int)value;
    }
}
