using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;

namespace Troopway.Tests.Window;

/// <summary>A window picture of the gameplay scene played by a director that outlives the scene loads.</summary>
internal static class DirectedShot
{
    /// <summary>Opens the gameplay scene under <typeparamref name="T"/>, runs the window until its screenshot is written and hands the director back.</summary>
    public static T Run<T>(GameHost host, HostOptions options, Action<T>? setUp = null) where T : Component, new()
    {
        var holder = new GameObject("Director");
        GameObject.DontDestroyOnLoad(holder);
        var director = holder.AddComponent<T>();
        setUp?.Invoke(director);
        host.Game.OpenFirstScene(GameSceneNames.Gameplay);
        Assert.Equal(0, WindowHost.Run(host.Engine, options));
        Assert.True(File.Exists(options.ScreenshotPath), "no picture written");
        return director;
    }
}
