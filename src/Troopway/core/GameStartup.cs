using troopway.ui;
using Troopway.Platform;

namespace troopway.util;

/// <summary>
/// What the game sets on an engine once, before its first scene: its layers, the icons its texts show and the words
/// its screens need; the screens' pictures start painting on worker threads.
/// </summary>
public static class GameStartup
{
    public static void Configure(Engine engine)
    {
        GameLayers.Apply(engine);
        UiIcons.Install(engine.Ui);
        ScreenIcons.StartPainting();
        ScreenWords.Preload(engine);
    }
}
