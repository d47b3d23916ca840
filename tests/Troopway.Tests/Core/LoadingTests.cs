/*
 * Steps an engine by hand through the loading scene and checks what the player sees: how far the
 * bar is filled, when the next scene opens and which one it is. Most tests register scenes, load
 * one, run frames and compare the fill with the engine's clock; one drives a separate stepped
 * loader and the last covers the chosen screen size. Where a test builds a component itself, it
 * adds it to an inactive object, sets its fields and only then activates it, so that the component
 * starts with those fields in place. Every test has its own engine, so clock and scenes start
 * afresh.
 */
using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.UI;
using troopway.util;

namespace Troopway.Tests.Core;

public sealed class LoadingTests
{
    /// <summary>
    /// The rows fix where the choice of scene turns: -1 means no bonus level and opens gameplay,
    /// while 0 already counts as a bonus level and opens gameplay_canon, just as 3 does.
    /// </summary>
    [Theory]
    [InlineData(-1, "gameplay")]
    [InlineData(3, "gameplay_canon")]
    [InlineData(0, "gameplay_canon")]
    public void TheLoadingScreenOpensTheSceneTheProfileAsksForAfterItsBar(int bonusLevel, string expected)
    {
        using var engine = new Engine();
        // The gameplay scene it opens shows captions: the table the game's setup registers.
        engine.Services.Add(LocalizationReader.ReadDefault());
        GameStartup.Configure(engine);
        GameScenes.Register(engine, new HostOptions());
        // The managers are built ahead of the loading scene here because the bonus level has to be
        // in the profile before the loading screen reads it to pick a scene.
        LoadingSceneBuilder.EnsureManagers();
        DataManager.Instance.userData.CurrentBonusLevel = bonusLevel;
        engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
        engine.Step(1f / 60f);
        var loading = engine.FindObjectOfType<UILoading>()!;

        // Halfway through the wait the bar must be visibly moving but not full. The wide range of
        // 0.3 to 0.95 leaves the exact pace of the fill free.
        engine.StepUntil(() => engine.Time.Time >= 2f, 3f);
        Assert.Equal(GameSceneNames.Loading, engine.Scenes.ActiveSceneName);
        Assert.InRange(loading.imgProgressBar!.FillAmount, 0.3f, 0.95f);
        Assert.Equal(loading.curValue, loading.imgProgressBar.FillAmount, 4);
        Assert.True(loading.preValue >= loading.curValue);

        // The scene must still be the loading one on the first frame at or past 4 seconds, and the
        // switch must then come within half a second. Together the two checks pin the wait from
        // both sides.
        engine.StepUntil(() => engine.Time.Time >= 4f, 3f);
        Assert.Equal(GameSceneNames.Loading, engine.Scenes.ActiveSceneName);
        Assert.True(engine.StepUntil(() => engine.Scenes.ActiveSceneName == expected, 0.5f));
        Assert.True(engine.Time.Time >= 4f);
        Assert.True(DataManager.HasInstance);
        Assert.NotNull(EffectManager.Instance);
    }

    [Fact]
    public void TheBarsFirstFrameComesBeforeTheContentAndTheBarShowsEachStepOfTheRealLoading()
    {
        using var engine = new Engine();
        engine.Services.Add(LocalizationReader.ReadDefault());
        GameStartup.Configure(engine);
        GameScenes.Register(engine, new HostOptions());
        engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
        engine.Step(1f / 60f);
        var loading = engine.FindObjectOfType<UILoading>()!;
        // One frame has run by now, so a profile manager that already existed would mean the heavy
        // work came before anything was drawn.
        Assert.False(DataManager.HasInstance, "the content was built before the bar's first frame");

        var loaded = new List<float>();
        // Holds the loading's progress on the first frame that sees the profile manager; -1 means
        // not seen yet, and fails the range check at the end if it stays so.
        float wokeAt = -1f;
        // The limit of 6 seconds ends the loop when the loading gets stuck, and the scene check
        // after it then fails instead of the test hanging.
        while (engine.Scenes.ActiveSceneName == GameSceneNames.Loading && engine.Time.Time < 6f)
        {
            engine.Step(1f / 60f);
            // Opening the next scene destroys the loading screen, possibly within the step just
            // run, so its bar must not be checked after that.
            if (loading.IsDestroyed) break;
            // A value is recorded only when it differs from the last one, which makes the list one
            // entry per visible step, however many frames that step lasted.
            if (loaded.Count == 0 || loading.Loaded != loaded[^1]) loaded.Add(loading.Loaded);
            if (wokeAt < 0f && DataManager.HasInstance) wokeAt = loading.Loaded;
            // Never ahead of the work done, never going back.
            Assert.True(loading.imgProgressBar!.FillAmount <= loading.Loaded + 1e-5f, $"bar {loading.imgProgressBar.FillAmount} ahead of the loading {loading.Loaded}");
            Assert.True(loading.preValue >= loading.curValue);
        }
        Assert.Equal(GameSceneNames.Gameplay, engine.Scenes.ActiveSceneName);
        Assert.True(engine.Time.Time >= UILoading.BarSeconds);
        // Reading the content, building it, the profile manager, the effects, the ads, then the scene's own load.
        Assert.True(loaded.Count >= 6, $"the loading moved in {loaded.Count} steps: {string.Join(", ", loaded)}");
        // Repeats were dropped while recording, so a strict rise here proves that the progress
        // never went back between two frames.
        for (int i = 1; i < loaded.Count; i++) Assert.True(loaded[i] > loaded[i - 1]);
        Assert.Equal(1f, loaded[^1]);
        // The profile manager must appear in the second half of the progress, yet within the share
        // given to the loading steps; what lies above that share is left for opening the scene.
        Assert.InRange(wokeAt, 0.5f, UILoading.StepsShare);
        Assert.NotNull(EffectManager.Instance);
        Assert.NotNull(DataManager.Instance.gameConfig);
    }

    /// <summary>
    /// One tall and one wide screen, since a camera framing that holds the crowd in one shape can
    /// cut it off at the sides or the top in the other.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void TheLoadingScreenShowsTheCrowdRunningToACastleBehindItsTitle(int width, int height)
    {
        using var engine = new Engine { ScreenSize = new Vector2(width, height) };
        GameStartup.Configure(engine);
        GameScenes.Register(engine, new HostOptions());
        engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        var camera = engine.Cameras.Main!;
        var picture = engine.Find("TitlePicture")!;
        var runners = new List<Transform>();
        foreach (var child in picture.Transform.Children) if (child.GameObject.Name == "runner") runners.Add(child);
        Assert.Equal(TitlePicture.CrowdSize, runners.Count);
        // Every runner, head and feet, inside the picture; the gate in its upper half, above the crowd.
        foreach (var runner in runners)
            foreach (var point in new[] { runner.Position, runner.Position + new Vector3(0f, 2.1f, 0f) })
            {
                // Z is the distance in front of the camera. It is checked too because a point
                // behind the camera can still project to X and Y values inside the screen.
                var at = camera.WorldToScreenPoint(point);
                Assert.True(at.Z > 0f && at.X > 0f && at.X < width && at.Y > 0f && at.Y < height, $"runner at {point} outside the picture: {at}");
            }
        var gate = camera.WorldToScreenPoint(TitlePicture.GatePosition + new Vector3(0f, 2.5f, 0f));
        // On the 540 by 960 screen the gate has to land between 216 and 324 across and between 336
        // and 720 in height.
        Assert.InRange(gate.X, width * 0.4f, width * 0.6f);
        Assert.InRange(gate.Y, height * 0.35f, height * 0.75f);
        Assert.NotNull(engine.Find("castle"));
    }

    /// <summary>
    /// Each row stalls the loading at a fraction of its steps for some seconds. The 6 and 9 second
    /// stalls outlast the bar's own time.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 6f)]
    [InlineData(0.6f, 2f)]
    [InlineData(0.9f, 9f)]
    public void TheBarWaitsForLoadingThatTakesLongerThanItsTime(float stallAt, float stallSeconds)
    {
        using var engine = new Engine();
        // The loading scene is registered empty, so the only bar in it is the one this test builds
        // with its own steps.
        engine.Scenes.Register(GameSceneNames.Loading, () => { });
        engine.Scenes.Register(GameSceneNames.Gameplay, () => new GameObject("level"));
        engine.Scenes.LoadScene(GameSceneNames.Loading);
        engine.Step(1f / 60f);
        bool open = false;
        // Stands in for the real loading and yields the fraction done so far. With a stall at 0.6
        // it yields 0.3 once, then 0.6 on every call until open is set, then 1. The local is
        // captured, so setting it later in the test releases the loop.
        IEnumerator<float> Steps()
        {
            yield return stallAt * 0.5f;
            // One slow step: it finishes only when the test lets it.
            while (!open) yield return stallAt;
            yield return 1f;
        }
        var screen = new GameObject("screen");
        var image = screen.AddComponent<UiImage>();
        screen.SetActive(false);
        var loading = screen.AddComponent<UILoading>();
        loading.imgProgressBar = image;
        loading.isShowOpenAds = false;
        loading.loadSteps = Steps;
        screen.SetActive(true);

        float stallEnds = stallSeconds;
        engine.StepUntil(() => engine.Time.Time >= stallEnds, stallEnds + 1f);
        // The steps fill only their share of the bar, so a loading stuck at 0.6 may show at most
        // 0.6 times that share.
        float held = stallAt * UILoading.StepsShare;
        Assert.Equal(GameSceneNames.Loading, engine.Scenes.ActiveSceneName);
        Assert.InRange(image.FillAmount, 0f, held + 1e-5f);
        // Past the bar's own time the bar stands at what the loading reached, not at a timer's end.
        if (stallSeconds > UILoading.BarSeconds) Assert.Equal(held, image.FillAmount, 4);

        open = true;
        Assert.True(engine.StepUntil(() => engine.Scenes.ActiveSceneName == GameSceneNames.Gameplay, UILoading.BarSeconds + 1f));
        // The later of the two times decides: a short stall still waits for the bar, and a long
        // one keeps the bar waiting.
        Assert.True(engine.Time.Time >= MathF.Max(UILoading.BarSeconds, stallSeconds));
        Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>
    /// Covers the other loader, which moves its bar in a few visible jumps rather than following
    /// the work done.
    /// </summary>
    [Fact]
    public void SteppedLoaderShowsFifteenFillsThenItsFinalValueNotBeforeItsTime()
    {
        using var engine = new Engine();
        engine.Scenes.Register("start", () => { });
        engine.Scenes.Register("next", () => new GameObject("next-root"));
        engine.Scenes.LoadScene("start");
        engine.Step(1f / 60f);
        var fills = new List<float>();
        var barObj = new GameObject("bar");
        var image = barObj.AddComponent<UiImage>();
        var bar = barObj.AddComponent<ProgressBar>();
        // The bar has to outlive the scene switch, because its last fill is read after the next
        // scene has opened.
        GameObject.DontDestroyOnLoad(barObj);
        bar.image = image;
        var loaderObj = new GameObject("loader");
        loaderObj.SetActive(false);
        var loader = loaderObj.AddComponent<LoadingManager>();
        loader.progressBar = bar;
        loader.sceneLoad = "next";
        loader.timeLoad = 5f;
        loaderObj.SetActive(true);
        // No fill can equal -1, so the first value seen is recorded as well.
        float last = -1f;
        while (engine.Scenes.ActiveSceneName != "next" && engine.Time.Time < 10f)
        {
            engine.Step(1f / 100f);
            if (!image.IsDestroyed && image.FillAmount != last) { last = image.FillAmount; fills.Add(last); }
        }
        Assert.Equal("next", engine.Scenes.ActiveSceneName);
        // The wait is measured on the engine's real time since start-up, not on its game time.
        Assert.True(engine.Time.RealtimeSinceStartup >= 5f);
        Assert.Equal(16, fills.Count);
        Assert.Equal(0.02f, fills[0], 4);
        // The fifteenth fill rounds to 0.30 but must stay just under it; the sixteenth is the jump
        // to full.
        Assert.Equal(0.3f, fills[14], 2);
        Assert.True(fills[14] < 0.3f);
        Assert.Equal(1f, fills[15]);
    }

    /// <summary>
    /// The odd sizes show the truncation: half of 541 by 961 is 270.5 by 480.5 and gives 270 by
    /// 480, where rounding up would give 271 by 481.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1080, 2340, 810, 1755)]
    [InlineData(1f, 540, 960, 540, 960)]
    [InlineData(0.5f, 541, 961, 270, 480)]
    public void ResolutionIsTheScaledScreenTruncated(float scale, int w, int h, int tw, int th)
    {
        using var engine = new Engine();
        engine.ScreenSize = new Vector2(w, h);
        var go = new GameObject("res");
        go.SetActive(false);
        var res = go.AddComponent<AvoidMobileNativeResolution>();
        res.overideScale = scale;
        go.SetActive(true);
        engine.Step(1f / 60f);
        Assert.Equal((tw, th), (res.targetWidth, res.targetHeight));
        // At full scale no size may be requested from the engine at all, not even one equal to the
        // screen.
        Assert.Equal(scale == 1f ? null : new Vector2(tw, th), engine.RequestedScreenSize);
        Assert.Equal(60, engine.TargetFrameRate);
    }
}
