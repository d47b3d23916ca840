using System.Globalization;

namespace Troopway.Platform.Host;

/// <summary>Parses the command line shared by the game, soak runs and screenshots.</summary>
public static class CommandLine
{
    /// <summary>Options the game adds on top of the host's (name, takes a value, help line).</summary>
    public readonly record struct GameOption(string Name, bool TakesValue, string Help);

    public sealed class Result
    {
        public HostOptions Options { get; } = new();
        public bool ShowHelp { get; set; }
        public string? Error { get; set; }
    }

    static readonly (string Name, string Value, string Help)[] hostOptions =
    {
        ("--headless", "", "run without a window (fixed 1/60 s frames)"),
        ("--frames", "N", "exit after N frames"),
        ("--seed", "N", "seed of the game's random source (default 0)"),
        ("--data-dir", "DIR", "folder of the saved profile (default $XDG_DATA_HOME/troopway or ~/.local/share/troopway)"),
        ("--screenshot", "FILE", "write a PNG of the window to FILE"),
        ("--screenshot-at", "SECONDS", "game time at which the screenshot is taken (default 1)"),
        ("--width", "PIXELS", "window width (default 540)"),
        ("--height", "PIXELS", "window height (default 960)"),
        ("--help", "", "show this help and exit"),
    };

    public static Result Parse(string[] args, IReadOnlyList<GameOption>? gameOptions = null)
    {
        var r = new Result();
        var o = r.Options;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length) { r.Error = $"{a} needs a value"; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": r.ShowHelp = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames": if (!TryInt(Value(), 1, out int f, r, a)) return r; o.Frames = f; break;
                case "--seed": if (!TryInt(Value(), int.MinValue, out int s, r, a)) return r; o.Seed = s; break;
                case "--width": if (!TryInt(Value(), 64, out int w, r, a)) return r; o.Width = w; break;
                case "--height": if (!TryInt(Value(), 64, out int h, r, a)) return r; o.Height = h; break;
                case "--data-dir": { var v = Value(); if (v == null) return r; o.DataDir = v; break; }
                case "--screenshot": { var v = Value(); if (v == null) return r; o.ScreenshotPath = v; break; }
                case "--screenshot-at":
                {
                    var v = Value();
                    if (v == null) return r;
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || t < 0 || !float.IsFinite(t))
                    { r.Error = $"--screenshot-at needs a number of seconds, not '{v}'"; return r; }
                    o.ScreenshotAt = t;
                    break;
                }
                default:
                {
                    GameOption? match = null;
                    if (gameOptions != null) foreach (var g in gameOptions) if (g.Name == a) match = g;
                    if (match == null) { r.Error = $"unknown option '{a}'"; return r; }
                    if (match.Value.TakesValue) { var v = Value(); if (v == null) return r; o.Extra[a] = v; }
                    else o.Extra[a] = "";
                    break;
                }
            }
        }
        return r;
    }

    static bool TryInt(string? text, int min, out int value, Result r, string option)
    {
        value = 0;
        if (text == null) return false;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min)
        {
            r.Error = $"{option} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{text}'";
            return false;
        }
        return true;
    }

    public static string Usage(string program, IReadOnlyList<GameOption>? gameOptions = null)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"usage: {program} [options]");
        sb.AppendLine();
        foreach (var (name, value, help) in hostOptions) sb.AppendLine($"  {(name + " " + value),-26} {help}");
        if (gameOptions != null)
            foreach (var g in gameOptions) sb.AppendLine($"  {(g.Name + (g.TakesValue ? " VALUE" : "")),-26} {g.Help}");
        return sb.ToString();
    }
}
