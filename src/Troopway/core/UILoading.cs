using System.Collections;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The loading screen: once its first frame is on screen, has the managers that live for the whole run made (the
/// game's content with them), then picks the gameplay scene from the profile and opens it behind a 4-second bar.
/// </summary>
public sealed class UILoading : Component
{
    public const float BarSeconds = 4f;

    public UiImage? imgProgressBar;
    public SceneLoadOperation? async;
    public float curValue;
    public float preValue;
    /// <summary>Show the first-open ad as the bar ends, before the gameplay scene takes over.</summary>
    public bool isShowOpenAds = true;
    /// <summary>Makes the profile manager and the content; the scene that builds this screen hands it in.</summary>
    public Action? makeManagers;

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

    // Reading and building the content takes a while: it waits for the screen's first frame, so the player sees the bar meanwhile.
    protected internal override void Start()
    {
        makeManagers?.Invoke();
        StartCoroutine(Load());
    }

    IEnumerator Load()
    {
        yield return null;
        int bonus = DataManager.InstanceOrNull?.userData.CurrentBonusLevel ?? -1;
        if (imgProgressBar != null) imgProgressBar.FillAmount = 0f;
        curValue = 0f;
        async = Engine.Scenes.LoadSceneAsync(SceneFor(bonus));
        async.AllowSceneActivation = false;
        Tweens.To(() => RunDoTween, v => RunDoTween = v, 1f, BarSeconds).SetTarget(this);
        yield return new WaitForSeconds(BarSeconds);
        if (isShowOpenAds) LoadingManager.ShowFirstOpenAd?.Invoke();
        async.AllowSceneActivation = true;
    }
}
