/*
 * Turns the command line into a running game and a process exit code. Main parses and checks the
 * options, opens the profile store, has GameSetup compose the engine on it, opens the first scene
 * and hands the engine to the headless or the window host. The host's result becomes the exit
 * code; before that, 0 means help was shown, 2 a rejected option or scene, and 1 a failed start or
 * an unusable data folder.
 */
extern alias WindowBackend;

using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;
using troopway.ui;
using troopway.util;
using WindowHost = WindowBackend::Troopway.Platform.Host.WindowHost;

namespace Troopway;

public static class Program
{
    /// <summary>Scenes that --scene opens, in the order the help lists them.</summary>
    public static readonly string[] SceneNames = { GameSceneNames.Loading, GameSceneNames.Gameplay, GameSceneNames.GameplayCanon, GameSceneNames.Demo };

    /// <summary>Options the game itself reads, beyond the host's.</summary>
    public static readonly CommandLine.GameOption[] GameOptions =
    {
        new(AutoplaySettings.AutoplayOption, null, "let the bot play through the same pointer input a player uses"),
        new(AutoplaySettings.LevelsOption, "N", "stop after N levels have ended (at least 1)", AutoplaySettings.CheckLevels),
        new(AutoplaySettings.ReportOption, "FILE", "write one JSON line per ended level to FILE"),
        new(AdsConfig.Option, "SETTINGS", $"ad settings as key=value pairs separated by commas ({AdsConfig.Keys}), e.g. fill=0.8,latency=1.5,duration=5; over the \"ads\" section of settings.json", AdsConfig.Check),
        new("--scene", "NAME", "open this scene instead of the loading scene: loading (the default start), gameplay, gameplay_canon, demo (the engine showcase)", CheckScene),
    };

    /// <summary>
    /// Returns null for a known name, otherwise the error text. The match is exact, so a name in
    /// different letter case is refused.
    /// </summary>
    static string? CheckScene(string name) =>
        Array.IndexOf(SceneNames, name) >= 0 ? null : $"no scene named '{name}'; the scenes are {string.Join(", ", SceneNames)}";

    public static int Main(string[] args)
    {
        Log.Prefix = "troopway";
        // Every option is checked here, before the data folder or any file is created.
        var parsed = CommandLine.Parse(args, GameOptions);
        // Help is tested before the error, so when both are set the usage is printed and the
        // result is 0.
        if (parsed.ShowHelp)
        {
            Console.Write(CommandLine.Usage("troopway", GameOptions));
            return 0;
        }
        string? error = parsed.Error;
        AutoplaySettings autoplay = new();
        // Runs only if the general parse succeeded, so the first error is the one reported. The
        // returned bool is dropped because the null test on error below decides.
        if (error == null) AutoplaySettings.TryParse(parsed.Options, out autoplay, out error);
        if (error != null)
        {
            Console.Error.WriteLine($"troopway: {error}");
            Console.Error.Write(CommandLine.Usage("troopway", GameOptions));
            return 2;
        }
        var options = parsed.Options;
        try
        {
            var store = KeyValueStore.Open(options.DataDir ?? KeyValueStore.DefaultFolder());
            // Disposed on every way out of the try block, after the host has returned its code and
            // before a catch below prints.
            using var game = new GameSetup(options, store, autoplay);
            // A player's game goes on past a failing behaviour; the failure is logged.
            game.Engine.Errors.Mode = ErrorMode.KeepRunning;
            // Without --scene this leaves null, which OpenFirstScene takes as the loading scene.
            options.Extra.TryGetValue("--scene", out var scene);
            // CheckScene compared the name with a fixed list; this asks the engine which scenes
            // are registered, possible only once GameSetup has run.
            if (scene != null && !game.HasScene(scene))
            {
                Console.Error.WriteLine($"troopway: no scene named '{scene}'");
                return 2;
            }
            game.OpenFirstScene(scene);
            return options.Headless ? HeadlessHost.Run(game.Engine, options) : WindowHost.Run(game.Engine, options);
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"troopway: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"troopway: cannot use the data folder: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"troopway: cannot use the data folder: {e.Message}");
            return 1;
        }
    }
}
