using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// The scene the app opens on: the bar shows first, then the game's content is built and the profile manager wakes,
/// a step a frame, and the bar follows that work and the gameplay scene's load.
/// </summary>
public static class LoadingSceneBuilder
{
    public static void Build() => BuildScreen();

    /// <summary>The managers that live for the whole run of the app (profile, effects, analytics, ads), made once; <paramref name="prepare"/> may change the content or the tables before the profile manager first reads them.</summary>
    public static void EnsureManagers(Action<DataManager>? prepare = null)
    {
        var steps = ManagerSteps(prepare);
        while (steps.MoveNext()) { }
    }

    /// <summary>
    /// The same work one real step at a time, for the loading bar: each move does one step and gives the share of the
    /// work done, weighed by how long the step takes (reading and building the content are most of it).
    /// </summary>
    public static IEnumerator<float> ManagerSteps(Action<DataManager>? prepare = null)
    {
        if (!DataManager.HasInstance)
        {
            // The profile manager survives every later load, so it is made once, with the game's content handed in.
            var catalogue = ContentReader.ReadDefault();
            yield return 0.3f;
            var config = GameContent.Build(catalogue);
            yield return 0.85f;
            var managers = new GameObject("DataManager");
            managers.SetActive(false);
            var data = managers.AddComponent<DataManager>();
            data.catalogue = catalogue;
            data.gameConfig = config;
            prepare?.Invoke(data);
            managers.SetActive(true);
            yield return 0.92f;
        }
        GameContent.EnsureEffectManager();
        yield return 0.99f;
        EnsureAdManagers();
        yield return 1f;
    }

    /// <summary>Analytics, the ad controller and the app-open launcher: made once, before any screen asks for an ad.</summary>
    static void EnsureAdManagers()
    {
        if (AnalyticsManager.Instance == null) new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        AdsController.Ensure();
        if (AppOpenAdLauncher.Instance == null) new GameObject("AppOpenAdLauncher").AddComponent<AppOpenAdLauncher>();
    }

    static void BuildScreen()
    {
        TitlePicture.Build();

        var canvas = Engine.Current.Ui.CreateCanvas("LoadingCanvas");
        // The title over the sky, above the castle; the bar over the meadow, below the crowd's heads.
        UiKit.Label(canvas.Rect, "title", UIManager.AppName.ToUpperInvariant(), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1000f, 220f), 170f, Palette.TextLight, outline: 12f);
        UiKit.CaptionLabel(canvas.Rect, "tagline", "tagline", new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(1000f, 90f), 52f, Palette.Gold).BestFit = true;
        UiKit.Panel(canvas.Rect, "bar_band", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 250f), Palette.BarBack.WithAlpha(0.55f), 40f);
        var fill = UiKit.FillBar(canvas.Rect, "bar", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 70f), Palette.ButtonGreen, out _);
        UiKit.CaptionLabel(canvas.Rect, "loading", "loading", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(600f, 80f), 54f, Palette.TextLight);
        var loading = canvas.GameObject.AddComponent<UILoading>();
        loading.imgProgressBar = fill;
        loading.loadSteps = static () => ManagerSteps();
    }
}
