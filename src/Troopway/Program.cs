extern alias WindowBackend;

using Troopway.Bot;
using Troopway.Content;
using troopway.ui;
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

    /// <summary>A scene opened directly still needs the profile and tables the loading scene would have read.</summary>
    static void EnsureProfileManager() => LoadingSceneBuilder.EnsureManagers();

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
            using var engine = new Engine(options.Seed, store);
            GameStartup.Configure(engine);
            engine.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
            GameScenes.Register(engine, options);
            using var session = AutoplaySession.Start(engine, autoplay);
            if (options.Extra.TryGetValue("--scene", out var scene))
            {
                if (engine.Scenes.IndexOf(scene) < 0)
                {
                    Console.Error.WriteLine($"troopway: no scene named '{scene}'");
                    return 2;
                }
                if (scene != GameSceneNames.Loading) EnsureProfileManager();
                engine.Scenes.LoadScene(scene);
            }
            else engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
            return options.Headless ? HeadlessHost.Run(engine, options) : WindowHost.Run(engine, options);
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
