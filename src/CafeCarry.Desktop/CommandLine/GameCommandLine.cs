/*
 * Declares the options, lets System.CommandLine parse the arguments, then checks by hand what
 * needs more than one value or the file system. Parse errors, including those the IntOption
 * parsers add, end the parse first, and help output comes next. After that, paths, window size,
 * safe area and option combinations are checked in turn, and their errors share one list so that
 * several mistakes are reported together. The window is read before the safe area because the
 * rectangle must fit inside it. No state is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.CommandLine;

/// <summary>
/// The program's command line. <see cref="Parse"/> never throws and never exits: it gives the options
/// to run with, or the text to print and the exit code to stop with, so Main stays a few lines.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Serves both as the command's name in the help text and as the prefix of each error line.
    /// </summary>
    public const string ProgramName = "cafecarry";

    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>
    /// Both bounds are inclusive, and the help text, the error message and TryParseWindow share
    /// them, so changing one here keeps the three in step.
    /// </summary>
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 7680;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // A null list is a mistake in the calling code and throws; bad arguments come back as a
        // result instead.
        ArgumentNullException.ThrowIfNull(args);

        var dataDir = new Option<string?>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Folder for saved progress, analytics and the log (default: $XDG_DATA_HOME/cafe-carry or ~/.local/share/cafe-carry).",
        };
        var reset = new Option<bool>("--reset-progress")
        {
            Description = "Start with fresh progress; the old save is moved aside, not deleted.",
        };
        // An upper bound of int.MaxValue means no limit, and makes the range error read "0 or
        // more" instead of naming both ends.
        var level = IntOption("--level", "N", "Play level N (0 is the first cafe) whatever the saved level is.", 0, int.MaxValue);
        var seed = IntOption("--seed", "N", "Seed for the random numbers, to repeat a run exactly.", int.MinValue, int.MaxValue);
        var headless = new Option<bool>("--headless")
        {
            Description = "Run the game loop at a fixed 1/60 s frame time with no window, then print a summary.",
        };
        var frames = IntOption("--frames", "N", "Run N frames, then exit.", 1, int.MaxValue);
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "FILE",
            Description = "After the last frame, save the window as a PNG file and exit (use with --frames).",
        };
        var window = new Option<string?>("--window")
        {
            HelpName = "WxH",
            Description = $"Window size in pixels, each side {MinWindowSide} to {MaxWindowSide} (default: {GameOptions.DefaultWindowWidth}x{GameOptions.DefaultWindowHeight}).",
        };
        var safeArea = new Option<string?>("--safe-area")
        {
            HelpName = "x,y,w,h",
            Description = "Simulate a device's safe area: a rectangle in pixels inside the window, origin at the bottom-left corner.",
        };
        var coins = IntOption("--coins", "N", "Set the saved coin balance to N before the game starts.", 0, int.MaxValue);

        var command = new Command(ProgramName, "Cafe Carry: run a cafe, carry the food, grow the business.")
        {
            dataDir, reset, level, seed, headless, frames, screenshot, window, safeArea, coins,
            new HelpOption(),
        };

        // Arguments starting with @ are plain values here, never files to read more arguments from.
        var parsed = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // This comes before the action and the GetValue calls, so the code below reads only values
        // that parsed.
        if (parsed.Errors.Count > 0)
        {
            var messages = new List<string>(parsed.Errors.Count);
            foreach (var e in parsed.Errors) messages.Add(e.Message);
            return Error(messages);
        }

        if (parsed.Action != null)
        {
            // Only the help option carries an action.
            var text = new StringWriter(CultureInfo.InvariantCulture);
            // Help is captured in a string so that the caller chooses the stream to print it to.
            // The trailing line break is trimmed because WriteMessage adds its own.
            int code = parsed.Invoke(new InvocationConfiguration { Output = text, Error = text, EnableDefaultExceptionHandler = false });
            return new CommandLineResult(null, code, text.ToString().TrimEnd());
        }

        // From here on errors are collected rather than returned at once.
        var errors = new List<string>();
        var options = new GameOptions
        {
            ResetProgress = parsed.GetValue(reset),
            Level = parsed.GetValue(level),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Coins = parsed.GetValue(coins),
        };

        // Asks whether the option was given, not whether it has a value, so an empty path reaches
        // FullPath and is reported instead of passing for the default folder.
        if (parsed.GetResult(dataDir) != null)
            options = options with { DataDir = FullPath("--data-dir", parsed.GetValue(dataDir), errors) };

        string? windowText = parsed.GetValue(window);
        if (windowText != null)
        {
            // A bad size leaves the default in place, so a safe area given with it is checked
            // against 540x960.
            if (TryParseWindow(windowText, out int w, out int h)) options = options with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
            else errors.Add($"--window needs WIDTHxHEIGHT with each side from {MinWindowSide} to {MaxWindowSide} pixels, such as 540x960; '{windowText}' is not one.");
        }

        string? safeText = parsed.GetValue(safeArea);
        if (safeText != null)
        {
            // Touching the window's edge is allowed: 0,60,540,840 ends at 540 across and 900 up,
            // which fits 540x960, while a width of 541 would not.
            if (!TryParseRect(safeText, out var rect))
                errors.Add($"--safe-area needs four whole numbers x,y,w,h (a width and height of at least 1), such as 0,60,540,840; '{safeText}' is not that.");
            else if (rect.XMax > options.WindowWidth || rect.YMax > options.WindowHeight)
                errors.Add($"--safe-area {safeText} does not fit inside the {options.WindowWidth}x{options.WindowHeight} window.");
            else options = options with { SafeArea = rect };
        }

        if (parsed.GetResult(screenshot) != null)
        {
            string? path = FullPath("--screenshot", parsed.GetValue(screenshot), errors);
            if (path != null)
            {
                // Checking the extension and folder now makes a mistyped path fail before the game
                // runs, not after its last frame.
                if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
                    errors.Add($"--screenshot saves a PNG file; give a name ending in .png, not '{parsed.GetValue(screenshot)}'.");
                else if (!Directory.Exists(Path.GetDirectoryName(path)))
                    errors.Add($"--screenshot: the folder {Path.GetDirectoryName(path)} does not exist.");
                else options = options with { ScreenshotPath = path };
            }
            // Stands outside the path check so that a bad path and the clash with --headless are
            // both reported.
            if (options.Headless) errors.Add("--screenshot needs the window, so it cannot be used with --headless.");
        }

        // A headless run has no window to close, so it needs to be told how long to run.
        if (options.Headless && options.Frames == null)
            errors.Add("--headless needs --frames N to say how many frames to run.");

        // Options go out only when the list is empty, so a value left unset by a failed check
        // never reaches the caller.
        return errors.Count > 0 ? Error(errors) : new CommandLineResult(options, 0, null);
    }

    /// <summary>
    /// The cast picks the list overload; without it this method would call itself without end.
    /// </summary>
    public static CommandLineResult Parse(params string[] args) => Parse((IReadOnlyList<string>)args);

    private static CommandLineResult Error(List<string> messages)
    {
        // Each message gets its own line, followed by the hint, which has no line break because
        // WriteMessage ends it.
        var text = new System.Text.StringBuilder();
        foreach (string m in messages) text.Append(ProgramName).Append(": ").AppendLine(m);
        text.Append("Try '").Append(ProgramName).Append(" --help' for the options.");
        return new CommandLineResult(null, UsageErrorExitCode, text.ToString());
    }

    /// <summary>
    /// The value type is nullable so that an option left out reads as null, distinct from a given
    /// 0.
    /// </summary>
    private static Option<int?> IntOption(string name, string helpName, string description, int min, int max) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // Only digits with an optional leading sign pass: "1,000", "2.5" and numbers too large
            // for an int are refused here.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} needs a whole number, not '{token}'.");
                return null;
            }
            // For example, --frames 0 is below its minimum of 1 and gives "--frames must be 1 or
            // more, not 0."
            if (value < min || value > max)
            {
                result.AddError(max == int.MaxValue
                    ? $"{name} must be {min} or more, not {value}."
                    : $"{name} must be from {min} to {max}, not {value}.");
                return null;
            }
            return value;
        },
    };

    /// <summary>
    /// Gives the absolute path, resolved against the current folder at this moment, or adds an
    /// error and gives null. It does not check that the path exists.
    /// </summary>
    private static string? FullPath(string option, string? value, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            errors.Add($"{option} needs a path.");
            return null;
        }
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.Add($"{option}: '{value}' is not a usable path ({e.Message}).");
            return null;
        }
    }

    /// <summary>Reads "WIDTHxHEIGHT" with each side in [<see cref="MinWindowSide"/>, <see cref="MaxWindowSide"/>].</summary>
    public static bool TryParseWindow(string text, out int width, out int height)
    {
        width = height = 0;
        // "540x960" splits at index 3. An index of -1 (no separator) or 0 (no width) is refused,
        // and a second x fails as part of the height.
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        // The out values may hold parsed numbers even when the result is false, as with "540x10",
        // so callers must test the result first.
        return TryParseInt(text.AsSpan(0, x), out width) && TryParseInt(text.AsSpan(x + 1), out height)
            && width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide;
    }

    /// <summary>Reads "x,y,w,h": x and y 0 or more, w and h 1 or more.</summary>
    public static bool TryParseRect(string text, out Rect rect)
    {
        rect = default;
        // Split keeps empty pieces, so "1,2,3," has four parts and fails on the last one instead.
        string[] parts = text.Split(',');
        if (parts.Length != 4) return false;
        Span<int> v = stackalloc int[4];
        // Each part is trimmed, so "0, 60, 540, 840" is accepted.
        for (int i = 0; i < 4; i++)
            if (!TryParseInt(parts[i].AsSpan().Trim(), out v[i])) return false;
        if (v[0] < 0 || v[1] < 0 || v[2] < 1 || v[3] < 1) return false;
        rect = new Rect(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>
    /// Accepts digits only: a sign, a space, an empty span or an overflow gives false.
    /// </summary>
    private static bool TryParseInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
