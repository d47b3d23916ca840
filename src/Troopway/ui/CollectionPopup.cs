/*
 * Fades and bounces a card in whenever its object is enabled, and raises
 * GameplayManager.IsInCollectionPopup while it is up. Enabling only animates; the contents come
 * from Init, which has to be called for the card to follow the profile. The collection screen
 * raises the same flag, so closing recomputes it from whether that screen is still active.
 */
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

/// <summary>Announces a hero kind a merge has just reached for the first time: its picture, name, attack and health.</summary>
public sealed class CollectionPopup : Component
{
    public const float OpenSeconds = 0.35f;
    public const float PanelStartScale = 0.6f;
    public static readonly Vector3 PanelScale = new(0.8f, 0.8f, 1f);

    public UiImage? characterImg;
    public UiText? atkStatText;
    public UiText? defStatText;
    public UiText? nameText;
    public GameObject? popup;
    public CanvasGroup? canvasGroup;

    protected internal override void OnEnable()
    {
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            // The fade runs through lambdas, so SetTarget below ties it to the group; that lets
            // this call stop an unfinished fade before a quick reopening starts another on the
            // same alpha.
            Tweens.Kill(group);
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, OpenSeconds).SetTarget(group);
        }
        if (popup != null)
        {
            var t = popup.Transform;
            Tweens.Kill(t);
            t.LocalScale = new Vector3(PanelStartScale);
            t.TweenScale(PanelScale, OpenSeconds).SetEase(Ease.OutBounce);
        }
        var manager = GameplayManager.Instance;
        if (manager != null) manager.IsInCollectionPopup = true;
    }

    protected internal override void OnDisable()
    {
        var manager = GameplayManager.Instance;
        // The collection screen may still be open under it.
        if (manager != null) manager.IsInCollectionPopup = UIManager.Instance?.collectionScreen is { } s && s.GameObject.ActiveInHierarchy;
    }

    /// <summary>Fills the card with the hero kind of the profile's collection level.</summary>
    public void Init()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        int id = data.userData.CurrentCollection;
        var icons = data.gameConfig?.iconCharacters;
        // A missing icon list, an id outside it or an empty entry leaves the previous picture in
        // place, while the texts below still change to the new kind.
        if (characterImg != null && icons != null && id >= 0 && id < icons.Count && icons[id] != null) characterImg.Sprite = icons[id];
        if (atkStatText != null) atkStatText.Text = data.GetAttackHero(id).ToString();
        if (defStatText != null) defStatText.Text = data.GetDefendHero(id).ToString();
        if (nameText != null) nameText.Text = data.GetNameHero(id);
    }
}
