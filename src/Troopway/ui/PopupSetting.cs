using System.Numerics;
using Orvane.UI;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>The settings popup: the sound and vibration switches, each showing its on or its off picture, and the privacy text.</summary>
public sealed class PopupSetting : Component
{
    public const float ShowSeconds = 0.35f, HideSeconds = 0.2f;

    /// <summary>The panel that bounces in.</summary>
    public GameObject? popup;
    public CanvasGroup? canvasGroup;
    /// <summary>Shown while sound is on.</summary>
    public UiImage? soundToggle;
    /// <summary>Shown while vibration is on.</summary>
    public UiImage? vibrationToggle;
    /// <summary>Shown while sound is off.</summary>
    public UiImage? soundOffButton;
    /// <summary>Shown while vibration is off.</summary>
    public UiImage? vibartionOffButton;
    /// <summary>The privacy text, a popup of the game's own that reads nothing from the network.</summary>
    public BasePopup? privacyPopup;

    Action? hide;

    /// <summary>True from <see cref="Close"/> until the popup has hidden itself.</summary>
    public bool IsClosing { get; private set; }

    protected internal override void Awake() => hide = () => GameObject.SetActive(false);

    protected internal override void OnEnable()
    {
        IsClosing = false;
        if (popup != null)
        {
            popup.SetActive(true);
            var t = popup.Transform;
            Tweens.Kill(t);
            t.LocalScale = new Vector3(0.6f);
            // Unscaled: the switches also open over the pause, where the game's time stands still.
            t.TweenScale(Vector3.One, ShowSeconds).SetEase(Ease.OutBounce).SetUpdate(true);
        }
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            Tweens.Kill(group);
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, ShowSeconds).SetTarget(group).SetUpdate(true);
        }
        if (privacyPopup != null) privacyPopup.GameObject.SetActive(false);
        ShowSwitches();
    }

    public void Close()
    {
        if (IsClosing) return;
        IsClosing = true;
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            Tweens.Kill(group);
            group.Alpha = 1f;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, HideSeconds).SetTarget(group).SetUpdate(true);
        }
        if (popup == null) { hide!(); return; }
        Tweens.Kill(popup.Transform);
        popup.Transform.TweenScale(Vector3.Zero, HideSeconds).SetUpdate(true).OnComplete(hide!);
    }

    public void TurnSound()
    {
        DataManager.InstanceOrNull?.TurnSound();
        ShowSwitches();
    }

    public void TurnVibration()
    {
        DataManager.InstanceOrNull?.TurnVibration();
        ShowSwitches();
    }

    /// <summary>Opens the privacy text shipped with the game; nothing is fetched.</summary>
    public void PrivacyPolicy()
    {
        if (privacyPopup != null) privacyPopup.GameObject.SetActive(true);
    }

    /// <summary>Shows each switch's on picture exactly while it is on, its off picture exactly while it is off.</summary>
    void ShowSwitches()
    {
        var data = DataManager.InstanceOrNull;
        bool sound = data?.IsOnSound() ?? true, vibration = data?.IsOnVibration() ?? true;
        soundToggle?.GameObject.SetActive(sound);
        soundOffButton?.GameObject.SetActive(!sound);
        vibrationToggle?.GameObject.SetActive(vibration);
        vibartionOffButton?.GameObject.SetActive(!vibration);
    }
}
