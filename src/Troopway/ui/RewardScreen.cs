using System.Collections;
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The key chest between levels: a grid of closed boxes, one opened per key, each paying gold. Out of keys, a video
/// brings two more or the player leaves for the next level; every box open with keys still held, leaving is offered
/// and the keys stay for the next chest.
/// </summary>
public sealed class RewardScreen : Component
{
    public const float PanelStartScale = 0.7f;
    public const float PanelSeconds = 0.3f;
    public const float RevealSeconds = 0.15f;
    /// <summary>Keys the video brings, whatever was left.</summary>
    public const int VideoKeys = 2;

    /// <summary>The chest on screen, or none.</summary>
    public static RewardScreen? Instance => Engine.Service<RewardScreen>();

    public Transform? popup;
    /// <summary>The boxes in the order they appear.</summary>
    public List<BoxItem> items = new();
    /// <summary>The key display, shown while keys remain.</summary>
    public GameObject? key;
    /// <summary>One icon per key, index 0 first.</summary>
    public List<UiImage> keys = new();
    /// <summary>The video button for more keys, pulsing while shown.</summary>
    public ScaleOnEnable? btns;
    /// <summary>The leave button.</summary>
    public GameObject? nothanks;

    Action? grantKeys;
    bool left;

    /// <summary>True once the player left for the next level.</summary>
    public bool HasLeft => left;

    static DataManager? Data => DataManager.InstanceOrNull;
    static int CurrentKeys => Data?.userData.CurrentKeys ?? 0;

    protected internal override void Awake()
    {
        Engine.Services.Add(this);
        grantKeys = GrantKeys;
        if (popup != null) popup.LocalScale = new Vector3(PanelStartScale);
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    protected internal override void Start() => StartCoroutine(Reveal());

    IEnumerator Reveal()
    {
        popup?.TweenScale(Vector3.One, PanelSeconds).SetEase(Ease.OutBounce);
        key?.SetActive(true);
        btns?.GameObject.SetActive(false);
        nothanks?.SetActive(false);
        ShowKeyIcons();
        foreach (var box in items)
        {
            box.GameObject.SetActive(true);
            yield return new WaitForSeconds(RevealSeconds);
        }
    }

    /// <summary>A box may open while keys are held.</summary>
    public bool CanOpen() => CurrentKeys > 0;

    /// <summary>True when every box is open.</summary>
    public bool IsCleanAllBoxs()
    {
        foreach (var box in items)
            if (!box.Opened) return false;
        return true;
    }

    /// <summary>A box opened: one key is spent.</summary>
    public void OpenBox()
    {
        var data = Data;
        if (data == null || data.userData.CurrentKeys <= 0) return;
        data.userData.CurrentKeys--;
        data.SaveUserData();
        int held = data.userData.CurrentKeys;
        if (held < keys.Count) keys[held]?.GameObject.SetActive(false);
        if (held == 0)
        {
            btns?.GameObject.SetActive(true);
            nothanks?.SetActive(true);
            key?.SetActive(false);
        }
        // Keys left with nothing to open: they wait in the profile for the next chest.
        else if (IsCleanAllBoxs()) nothanks?.SetActive(true);
        UIManager.Instance?.topbar?.UpdateKeys();
    }

    public void OnClick_GetKeys()
    {
        if (left) return;
        AnalyticsManager.Send("rw_get_key");
        AdsController.Ensure().ShowReward(grantKeys);
    }

    void GrantKeys()
    {
        if (left || IsDestroyed) return;
        var data = Data;
        if (data != null)
        {
            data.userData.CurrentKeys = VideoKeys;
            data.SaveUserData();
        }
        if (IsCleanAllBoxs()) OnClick_Close();
        else OnReset();
    }

    /// <summary>Shows the buttons and key icons that go with the keys held now.</summary>
    public void OnReset()
    {
        int held = CurrentKeys;
        btns?.GameObject.SetActive(held == 0);
        nothanks?.SetActive(held == 0 || IsCleanAllBoxs());
        key?.SetActive(held > 0);
        ShowKeyIcons();
        UIManager.Instance?.topbar?.UpdateKeys();
    }

    void ShowKeyIcons()
    {
        int held = CurrentKeys;
        for (int i = 0; i < keys.Count; i++) keys[i]?.GameObject.SetActive(i < held);
    }

    /// <summary>Leaves for the next level.</summary>
    public void OnClick_Close()
    {
        if (left) return;
        left = true;
        UIManager.LoadNextLevel(Engine);
    }
}
