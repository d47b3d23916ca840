/*
 * Turns an argument array into a HostOptions, a request for help, or a one-line error. Parse and
 * Usage each build a fresh Line, the option set with its parsers and validators, so the help text
 * and the checks come from the same definitions. Faults are gathered while System.CommandLine
 * parses; Parse copies values out only once it has found none. Callers look at ShowHelp and Error
 * before using Options, which holds just its defaults when either is set.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Troopway.Platform.Services;

namespace Troopway.Platform.Host;

/// <summary>
/// The command line shared by the game, soak runs and screenshots, parsed by System.CommandLine. Every value is
/// checked here, before anything is created on disk: a run either starts with good options or stops with one line
/// saying what is wrong.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; the help text and the range
    /// check read the same constants.
    /// </summary>
    public const int MinWindowSize = 64;
    /// <summary>A portrait 4K screen (2160 × 3840) fits; larger windows need gigabytes of buffers and X refuses past 32767.</summary>
    public const int MaxWindowSize = 4096;
    public const string ScreenshotExtension = ".png";

    /// <summary>
    /// An option the game adds on top of the host's: its name, the placeholder of its value (null for a flag), its help
    /// line, and a check of the value that returns what is wrong with it (null when it is good).
    /// </summary>
    public sealed record GameOption(string Name, string? ValueName, string Help, Func<string, string?>? Check = null);

    public sealed class Result
    {
        public HostOptions Options { get; } = new();
        public bool ShowHelp { get; set; }
        public string? Error { get; set; }
    }

    /// <summary>
    /// Help wins over any fault, then come faults of single options, then stray tokens, then
    /// whatever else the library reports. Only the first fault found is returned.
    /// </summary>
    public static Result Parse(string[] args, IReadOnlyList<GameOption>? gameOptions = null)
    {
        // Values are looked up by this Line's option objects, so the instance that parsed must
        // also be the one read from.
        var line = new Line(gameOptions);
        var parsed = line.Command.Parse(args, Line.Configuration);
        var r = new Result();
        if (Given(parsed, line.Help)) { r.ShowHelp = true; return r; }
        // An option's own fault first: in "--screenshot --frames 5" the stray "5" only follows from it.
        foreach (var error in parsed.Errors)
            if (error.SymbolResult is OptionResult or ArgumentResult) { r.Error = Describe(error); return r; }
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var token = parsed.UnmatchedTokens[0];
            // A leading dash suggests a mistyped option, so "--frame" is called unknown, while a
            // bare "5" is called an unexpected argument.
            r.Error = token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'; every value follows its option";
            return r;
        }
        if (parsed.Errors.Count > 0) { r.Error = Describe(parsed.Errors[0]); return r; }

        var o = r.Options;
        o.Headless = parsed.GetValue(line.Headless);
        o.Frames = parsed.GetValue(line.Frames);
        o.Seed = parsed.GetValue(line.Seed);
        o.DataDir = parsed.GetValue(line.DataDir);
        o.ScreenshotPath = parsed.GetValue(line.Screenshot);
        // An absent number reads as 0, which would overwrite the defaults of 1 second, 540 and
        // 960, so these three are copied only when given. Frames and Seed need no such test
        // because their default is 0 anyway.
        if (Given(parsed, line.ScreenshotAt)) o.ScreenshotAt = parsed.GetValue(line.ScreenshotAt);
        if (Given(parsed, line.Width)) o.Width = parsed.GetValue(line.Width);
        if (Given(parsed, line.Height)) o.Height = parsed.GetValue(line.Height);
        o.Language = parsed.GetValue(line.Language);
        foreach (var (option, game) in line.Game)
        {
            // An option that was not given leaves no key in Extra, so for a flag the presence of
            // the key is the answer.
            if (!Given(parsed, option)) continue;
            o.Extra[game.Name] = game.ValueName == null ? "" : parsed.GetValue((Option<string>)option) ?? "";
        }
        return r;
    }

    // Options with a default get a result even when absent.
    static bool Given(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Runs the library's own help action on a parse of "--help" and collects what it prints in a
    /// string, so nothing reaches the console here.
    /// </summary>
    public static string Usage(string program, IReadOnlyList<GameOption>? gameOptions = null)
    {
        var line = new Line(gameOptions, program);
        var writer = new StringWriter();
        line.Command.Parse(new[] { "--help" }, Line.Configuration).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    // A missing value reads "Required argument missing for option: '--frames'." from the library: said plainly here.
    static string Describe(ParseError error)
    {
        // No tokens plus a minimum of one value means the option was named and then left bare:
        // "--frames" alone gives "--frames needs a value (N)".
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } option && option.Option.Arity.MinimumNumberOfValues > 0)
            return $"{option.Option.Name} needs a value ({option.Option.HelpName})";
        return error.Message;
    }

    /// <summary>The options of one parse, made afresh so the game's options can join them.</summary>
    sealed class Line
    {
        public static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

        public readonly Command Command;
        public readonly HelpOption Help = new("--help", "-h") { Description = "show this help and exit" };
        public readonly Option<bool> Headless = new("--headless") { Description = "run without a window, fixed 1/60 s frames" };
        /// <summary>
        /// Since 0 is refused here, HostOptions.Frames is 0 only when the option is absent, which
        /// means no limit.
        /// </summary>
        public readonly Option<int> Frames = WholeNumber("--frames", 1, int.MaxValue, "exit after N frames (N at least 1)");
        public readonly Option<int> Seed = WholeNumber("--seed", int.MinValue, int.MaxValue, "seed of the game's one random source (default 0)");
        public readonly Option<string> DataDir = Text("--data-dir", "DIR", "folder of the saved profile (default $XDG_DATA_HOME/troopway or ~/.local/share/troopway)", CheckFolder);
        public readonly Option<string> Screenshot = Text("--screenshot", "FILE", $"write a PNG of the window (with UI) to FILE ({ScreenshotExtension} is added to a name without one); ignored with --headless", CheckScreenshot);
        public readonly Option<float> ScreenshotAt = Seconds("--screenshot-at", "seconds into the run (the game's unscaled clock, which runs on while an ad holds the game) at which the screenshot is taken, at least 0 (default 1)");
        public readonly Option<int> Width = WholeNumber("--width", MinWindowSize, MaxWindowSize, $"window width in pixels, {MinWindowSize} to {MaxWindowSize} (default 540)");
        public readonly Option<int> Height = WholeNumber("--height", MinWindowSize, MaxWindowSize, $"window height in pixels, {MinWindowSize} to {MaxWindowSize} (default 960)");
        public readonly Option<string> Language = Text("--lang", "CODE", "language of the game's texts as a code such as fr or ja_JP (default: the locale of LC_ALL, LC_MESSAGES or LANG)", DeviceLanguage.CheckCode);
        public readonly List<(Option Option, GameOption Game)> Game = new();

        public Line(IReadOnlyList<GameOption>? gameOptions, string name = "troopway")
        {
            // A plain Command, unlike a RootCommand, brings no help option of its own, so Help is
            // added at the end.
            Command = new Command(name, "A portrait, one-finger 3D game: run your crowd down the track, merge it, take the castles.")
            {
                Headless, Frames, Seed, DataDir, Screenshot, ScreenshotAt, Width, Height, Language,
            };
            // Changes only the value handed out; the validator still sees the name as typed.
            Screenshot.CustomParser = r => r.Tokens.Count == 0 ? null : WithExtension(r.Tokens[0].Value);
            if (gameOptions != null)
                foreach (var g in gameOptions)
                {
                    // A flag has no value to examine, so its Check is not used.
                    Option option = g.ValueName == null
                        ? new Option<bool>(g.Name) { Description = g.Help }
                        : Text(g.Name, g.ValueName, g.Help, g.Check);
                    Command.Add(option);
                    Game.Add((option, g));
                }
            Command.Add(Help);
        }

        static Option<int> WholeNumber(string name, int min, int max, string help)
        {
            var option = new Option<int>(name) { HelpName = "N", Description = help };
            // Gives " of at least 1" for --frames, " from 64 to 4096" for --width and nothing for
            // --seed, which takes every int.
            string range = max == int.MaxValue ? (min == int.MinValue ? "" : $" of at least {min}") : $" from {min} to {max}";
            option.CustomParser = r =>
            {
                // The library reports the missing value itself and Describe words it, so no second
                // error is added; Parse stops before this 0 is read.
                if (r.Tokens.Count == 0) return 0;
                var text = r.Tokens[0].Value;
                // Only digits with an optional leading sign pass: "-5" parses, "1,000" and "5.0"
                // do not. A number too large for an int fails TryParse and gets the same message.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                    return value;
                r.AddError($"{name} needs a whole number{range}, not '{text}'");
                return 0;
            };
            return option;
        }

        static Option<float> Seconds(string name, string help)
        {
            var option = new Option<float>(name) { HelpName = "SECONDS", Description = help };
            option.CustomParser = r =>
            {
                if (r.Tokens.Count == 0) return 0f;
                var text = r.Tokens[0].Value;
                // The invariant culture makes "1.5" valid and "1,5" invalid under every locale.
                // IsFinite is needed because "Infinity" parses and would pass the test against 0.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= 0f)
                    return value;
                r.AddError($"{name} needs a number of seconds, at least 0, not '{text}'");
                return 0f;
            };
            return option;
        }

        /// <summary>
        /// The general refusals run first, so a check receives only text that is not blank, holds
        /// no NUL and does not start with "--".
        /// </summary>
        static Option<string> Text(string name, string valueName, string help, Func<string, string?>? check)
        {
            var option = new Option<string>(name) { HelpName = valueName, Description = help };
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count == 0) return;
                var text = r.Tokens[0].Value;
                // An option's value is never another option: "--data-dir --headless" is a missing folder, not one named "--headless".
                string? fault = text.StartsWith("--", StringComparison.Ordinal) ? $"{name} needs a value ({valueName}), not the option '{text}'"
                    : string.IsNullOrWhiteSpace(text) ? $"{name} needs a value ({valueName}), not an empty one"
                    : text.Contains('\0') ? $"{name} holds a NUL character"
                    : check?.Invoke(text);
                if (fault != null) r.AddError(fault);
            });
            return option;
        }

        /// <summary>
        /// A folder that does not exist yet passes; only an existing file of that name is a fault.
        /// </summary>
        static string? CheckFolder(string folder) =>
            File.Exists(folder) ? $"--data-dir '{folder}' is a file, not a folder" : null;

        static string? CheckScreenshot(string file)
        {
            // Looks at the disk too, so "shots" is refused when a folder of that name exists,
            // though it has no trailing slash.
            if (file.EndsWith('/') || file.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(file))
                return $"--screenshot '{file}' names a folder; give a file name ending in {ScreenshotExtension}";
            var extension = Path.GetExtension(file);
            // "shot.PNG" passes because case is ignored, "shot.jpg" is refused, and "shot" passes
            // here to be completed by WithExtension.
            if (extension.Length > 0 && !extension.Equals(ScreenshotExtension, StringComparison.OrdinalIgnoreCase))
                return $"--screenshot writes PNG files; give a name ending in {ScreenshotExtension}, not '{Path.GetFileName(file)}'";
            return null;
        }

        /// <summary>
        /// "out/shot" becomes "out/shot.png". A trailing slash is left alone so that a folder does
        /// not turn into "out/.png"; CheckScreenshot refuses it.
        /// </summary>
        static string WithExtension(string file) =>
            Path.GetExtension(file).Length == 0 && !file.EndsWith('/') ? file + ScreenshotExtension : file;
    }
}
