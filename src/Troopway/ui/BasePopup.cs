using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace Orvane.UI;

/// <summary>A modal popup: the backdrop dims in while the panel settles from slightly large; closing shrinks it away.</summary>
public class BasePopup : Component
{
    public float timeShow = 0.5f;
    public float timeHide = 0.2f;
    /// <summary>The dimming backdrop; only its alpha moves.</summary>
    public UiImage? backgound;
    /// <summary>The panel that scales.</summary>
    public Transform? popup;

    /// <summary>True from a close until the popup has hidden itself.</summary>
    public bool IsClosing { get; private set; }

    protected internal override void OnEnable()
    {
        IsClosing = false;
        if (backgound != null)
        {
            Tweens.Kill(backgound);
            backgound.Alpha = 0f;
            Tweens.To(() => backgound.Alpha, v => backgound.Alpha = v, 0.5f, timeShow).SetUpdate(true).SetTarget(backgound);
        }
        if (popup != null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = new Vector3(1.15f);
            popup.TweenScale(Vector3.One, timeShow).SetEase(Ease.InQuart).SetUpdate(true);
        }
        OnShow();
    }

    public virtual void OnClick_Close()
    {
        if (IsClosing) return;
        IsClosing = true;
        if (backgound != null)
        {
            Tweens.Kill(backgound);
            Tweens.To(() => backgound.Alpha, v => backgound.Alpha = v, 0f, timeHide).SetUpdate(true).SetTarget(backgound);
        }
        var go = GameObject;
        if (popup != null)
        {
            Tweens.Kill(popup);
            popup.TweenScale(new Vector3(0.1f), timeHide).SetEase(Ease.OutQuart).SetUpdate(true).OnComplete(() => go.SetActive(false));
        }
        else go.SetActive(false);
        OnClose();
    }

    /// <summary>Shows the popup from the start of its show animation, also while it is still closing.</summary>
    public void Open()
    {
        var go = GameObject;
        if (go.ActiveSelf) go.SetActive(false);
        go.SetActive(true);
    }

    public virtual void OnShow() { }

    public virtual void OnClose() { }
}
