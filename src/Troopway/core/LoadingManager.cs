using System.Collections;
using Troopway.Platform;

/// <summary>A second loader: a stepped bar, a fixed destination and an optional app-open ad before the switch.</summary>
public sealed class LoadingManager : Component
{
    public bool isShowOpenAds;
    public float timeLoad;
    public float loadFrom;
    public float loadTo = 1f;
    public string sceneLoad = "";
    public ProgressBar? progressBar;

    /// <summary>Asked for when the switch is due and app-open ads are on; the ad layer hooks in here.</summary>
    public static Action? ShowFirstOpenAd { get => Engine.State<LoadingHooks>().ShowFirstOpenAd; set => Engine.State<LoadingHooks>().ShowFirstOpenAd = value; }

    protected internal override void Start() => StartCoroutine(LoadScene());

    public void StartLoadScene() => StartCoroutine(LoadScene());

    public IEnumerator LoadScene()
    {
        yield return new WaitForEndOfFrame();
        float count = loadFrom;
        while (count < 1f)
        {
            count += 0.02f;
            if (count < 0.3f) SetFill(count);
            yield return new WaitForSeconds(0.02f);
        }
        yield return new WaitUntil(() => Time.RealtimeSinceStartup >= timeLoad);
        if (isShowOpenAds) ShowFirstOpenAd?.Invoke();
        SetFill(loadTo);
        Engine.Scenes.LoadScene(sceneLoad);
    }

    void SetFill(float value)
    {
        if (progressBar?.image != null) progressBar.image.FillAmount = value;
    }
}
