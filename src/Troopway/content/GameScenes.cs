using Troopway.Platform;
using Troopway.Platform.Host;

namespace Troopway.Content;

/// <summary>Every scene of the game, registered under its name and build index.</summary>
public static class GameScenes
{
    public const string Demo = "demo";

    public static void Register(Engine engine, HostOptions options)
    {
        engine.Scenes.Register(Demo, BuildDemo, 0);
    }

    static void BuildDemo()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Platform.Cameras.Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 8, -12);
        cam.Transform.LookAt(new System.Numerics.Vector3(0, 0, 6));
    }
}
