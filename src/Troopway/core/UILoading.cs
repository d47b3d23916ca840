using System.Collections;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The loading screen: once its first frame is on screen it runs the start-up work one real step a frame (the game's
/// content, the managers that live for the whole run), then loads the gameplay scene the profile asks for. The bar
/// shows how far that work has come, never ahead of it, and takes at least 4 seconds to fill.
/// </summary>
public sealed class UILoading : Component
{
    public const float BarSeconds = 4f;
    /// <summary>Share of the bar the start-up steps fill; the gameplay scene's load fills the rest.</summary>
    public const float StepsShare = 0.8f;

    public UiImage? imgProgressBar;
    public SceneLoadOperation? async;
    public float curValue;
    public float preValue;
    /// <summary>Show the first-open ad as the bar ends, before the gameplay scene takes over.</summary>
    public bool isShowOpenAds = true;
    /// <summary>The start-up work, one real step per move, each giving the share done; the scene that builds this screen hands it in.</summary>
    public Func<IEnumerator<float>>? loadSteps;

    float startTime = -1f;
    float done;

    /// <summary>How far the real loading has come, 0 to 1.</summary>
    public float Loaded => done;

    public float RunDoTween
    {
        get => curValue;
        set
        {
            curValue = value;
            if (imgProgressBar != null) imgProgressBar.FillAmount = value;
            if (curValue > preValue) preValue = curValue;
        }
    }

    /// <summary>The scene a profile opens: ordinary levels, or the cannon bonus level.</summary>
    public static string SceneFor(int currentBonusLevel) => currentBonusLevel == -1 ? GameSceneNames.Gameplay : GameSceneNames.GameplayCanon;

    protected internal override void Start() => StartCoroutine(Load());

    // The bar eases over its minimum time but never runs ahead of the work actually done.
    protected internal override void Update()
    {
        if (startTime < 0f) return;
        float shown = EaseFunctions.Evaluate(Ease.OutQuad, MathUtil.Clamp01((Time.Time - startTime) / BarSeconds));
        float fill = MathF.Min(shown, done);
        if (fill > curValue) RunDoTween = fill;
    }

    IEnumerator Load()
    {
        // The first frame shows the empty bar before any of the work starts.
        if (imgProgressBar != null) imgProgressBar.FillAmount = 0f;
        curValue = 0f;
        startTime = Time.Time;
        var steps = loadSteps?.Invoke();
        while (steps != null)
        {
            yield return null;
            if (!steps.MoveNext()) break;
            done = MathF.Max(done, StepsShare * MathUtil.Clamp01(steps.Current));
        }
        done = StepsShare;
        int bonus = DataManager.InstanceOrNull?.userData.CurrentBonusLevel ?? -1;
        async = Engine.Scenes.LoadSceneAsync(SceneFor(bonus));
        async.AllowSceneActivation = false;
        // The scene's own load reports up to 0.9 until it may switch.
        while (async.Progress < 0.9f)
        {
            yield return null;
            done = StepsShare + (1f - StepsShare) * MathUtil.Clamp01(async.Progress / 0.9f);
        }
        done = 1f;
        while (Time.Time - startTime < BarSeconds) yield return null;
        RunDoTween = 1f;
        if (isShowOpenAds) LoadingManager.ShowFirstOpenAd?.Invoke();
        async.AllowSceneActivation = true;
    }
}
