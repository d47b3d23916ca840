extern alias WindowBackend;

using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;
using troopway.util;
using WindowHost = WindowBackend::Troopway.Platform.Host.WindowHost;

namespace Troopway;

public static class Program
{
    /// <summary>Options the game itself reads, beyond the host's.</summary>
    public static readonly CommandLine.GameOption[] GameOptions =
    {
        new("--autoplay", false, "let the bot play through the same pointer input a player uses"),
        new("--levels", true, "stop after N levels have ended"),
        new("--report", true, "write one JSON line per ended level to FILE"),
        new("--scene", true, "open this scene instead of the loading scene (loading, gameplay, gameplay_canon, demo)"),
    };

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args, GameOptions);
        if (parsed.Error != null)
        {
            Console.Error.WriteLine($"troopway: {parsed.Error}");
            Console.Error.Write(CommandLine.Usage("troopway", GameOptions));
            return 2;
        }
        if (parsed.ShowHelp)
        {
            Console.Write(CommandLine.Usage("troopway", GameOptions));
            return 0;
        }
        var options = parsed.Options;
        if (!AutoplaySettings.TryParse(options, out var autoplay, out var autoplayError))
        {
            Console.Error.WriteLine($"troopway: {autoplayError}");
            Console.Error.Write(CommandLine.Usage("troopway", GameOptions));
            return 2;
        }
        try
        {
            var store = KeyValueStore.Open(options.DataDir ?? KeyValueStore.DefaultFolder());
            using var game = new GameSetup(options, store, autoplay);
            // A player's game goes on past a failing behaviour; the failure is logged.
            game.Engine.Errors.Mode = ErrorMode.KeepRunning;
            options.Extra.TryGetValue("--scene", out var scene);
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
