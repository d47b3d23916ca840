namespace troopway.ui;

/// <summary>Names and build indices of the game's scenes; the end-of-level screens reload the gameplay scene by index.</summary>
public static class GameSceneNames
{
    public const string Loading = "loading";
    public const string GameplayCanon = "gameplay_canon";
    public const string Gameplay = "gameplay";
    public const string Demo = "demo";

    public const int LoadingIndex = 0;
    public const int GameplayCanonIndex = 1;
    public const int GameplayIndex = 2;
    public const int DemoIndex = 3;
}
