using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>The in-level top bar: level caption, gold, the key slots and the track progress, which never moves back.</summary>
public sealed class TopbarIngame : Component
{
    public UiText? levelText;
    public UiText? goldText;
    /// <summary>One image per key slot; the first n show the keys held.</summary>
    public UiImage[] keys = Array.Empty<UiImage>();
    /// <summary>The progress fill.</summary>
    public UiImage? process;
    /// <summary>The progress bar's group; hidden at the end of a level.</summary>
    public GameObject? processObj;

    Action<int>? updateGold;
    DataManager? subscribed;
    float progress;

    /// <summary>The progress shown, 0 to 1.</summary>
    public float Progress => process != null ? process.FillAmount : progress;

    protected internal override void OnEnable()
    {
        // Shown while the level runs; hiding it here as well would leave the bar invisible for the whole run.
        processObj?.SetActive(true);
        progress = 0f;
        if (process != null) process.FillAmount = 0f;
        var data = DataManager.InstanceOrNull;
        if (levelText != null) levelText.Text = LevelTitle.Of(data, Engine);
        UpdateKeys();
        if (data == null) return;
        updateGold ??= UpdateGoldFunc;
        data.UpdateGoldCallback += updateGold;
        subscribed = data;
    }

    protected internal override void OnDisable()
    {
        if (subscribed != null && updateGold != null) subscribed.UpdateGoldCallback -= updateGold;
        subscribed = null;
    }

    public void UpdateGoldFunc(int obj)
    {
        if (goldText != null) goldText.Text = obj.ToString();
    }

    /// <summary>Shows the profile's gold and as many key images as keys held (at most every slot).</summary>
    public void UpdateKeys()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        if (goldText != null) goldText.Text = data.userData.Gold.ToString();
        int n = Math.Min(keys.Length, Math.Max(0, data.userData.CurrentKeys));
        for (int i = 0; i < keys.Length; i++) keys[i]?.GameObject.SetActive(i < n);
    }

    public void TurnOffProcess() => processObj?.SetActive(false);

    /// <summary>Moves the bar to <paramref name="_process"/> unless it already shows more.</summary>
    public void UpdateProcess(float _process)
    {
        if (!float.IsFinite(_process)) return;
        float v = MathUtil.Clamp01(_process);
        if (v <= Progress) return;
        progress = v;
        if (process != null) process.FillAmount = v;
    }
}
