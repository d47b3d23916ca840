using System.Numerics;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>The screen before each level: level and gold, the three upgrades (gold or video), remove-ads and settings.</summary>
public sealed class MainMenuScreen : Component
{
    /// <summary>One upgrade button and its faces.</summary>
    public sealed class UpgradeItem
    {
        public UiImage? upgradeImage;
        public UiText? lv;
        public UiText? coin;
        /// <summary>The button; its position anchors the purchase effect.</summary>
        public UIButton? btn;
        /// <summary>Marker that the upgrade is affordable.</summary>
        public GameObject? upgradeIcon;
        public GameObject? videoUpgrade;
        public GameObject? goldUpgrade;
        /// <summary>The picture the button has when it can be bought with gold.</summary>
        public Sprite? faceSprite;
    }

    public CanvasGroup? canvasGroup;
    public UiText? currentLevel;
    public UiText? currentGold;
    public GameObject? removeAds;
    public Sprite? adsUpgradeSprite;
    public UpgradeItem atkUpgrade = new();
    /// <summary>The menu fades in this fast, so its buttons and texts read at once, not after a long wash-out.</summary>
    public const float FadeSeconds = 0.3f;
    public UpgradeItem defendUpgrade = new();
    public UpgradeItem goldUpgrade = new();

    Action<int>? updateGold;
    DataManager? subscribed;
    Action? rewardAtk, rewardDef, rewardGold;

    protected internal override void OnEnable()
    {
        if (canvasGroup != null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.Alpha = 0f;
            var group = canvasGroup;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, FadeSeconds).SetTarget(group);
        }
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        if (currentLevel != null) currentLevel.Text = LevelTitle.Of(data, Engine);
        updateGold ??= UpdateGoldFunc;
        data.UpdateGoldCallback += updateGold;
        subscribed = data;
        data.RaiseUpdateGold(data.userData.Gold);
        CheckUpgradeState();
        removeAds?.SetActive(!data.userData.AdRemoved);
    }

    protected internal override void OnDisable()
    {
        if (subscribed != null && updateGold != null) subscribed.UpdateGoldCallback -= updateGold;
        subscribed = null;
    }

    public void UpdateGoldFunc(int obj)
    {
        if (currentGold != null) currentGold.Text = obj.ToString();
    }

    /// <summary>Puts each upgrade on its gold face when affordable, else on its video face, with its level and price.</summary>
    public void CheckUpgradeState()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        var u = data.userData;
        Refresh(atkUpgrade, data.CanUpgradeAtk(), u.Attack + 1, u.AttackRequired);
        Refresh(defendUpgrade, data.CanUpgradeDefend(), u.Defend + 1, u.DefendRequired);
        Refresh(goldUpgrade, data.CanUpgradeGold(), u.GoldIncrease + 1, u.GoldRequired);
    }

    void Refresh(UpgradeItem item, bool affordable, int level, int price)
    {
        item.upgradeIcon?.SetActive(affordable);
        item.goldUpgrade?.SetActive(affordable);
        item.videoUpgrade?.SetActive(!affordable);
        if (item.upgradeImage != null)
        {
            // Back to its own picture once gold suffices again, so the face never lies about the price.
            if (!affordable) item.upgradeImage.Sprite = adsUpgradeSprite;
            else if (item.faceSprite != null) item.upgradeImage.Sprite = item.faceSprite;
        }
        if (item.lv != null) item.lv.Text = "等级 " + level;
        if (item.coin != null) item.coin.Text = price.ToString();
    }

    public void OnClick_UpgradeAtk()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        if (data.CanUpgradeAtk()) { UpgradeAtk(false); return; }
        AnalyticsManager.Send("rw_upgrade_attack");
        AdsController.Ensure().OfferVideo(rewardAtk ??= () => UpgradeAtk(true));
    }

    public void OnClick_UpgradeDef()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        if (data.CanUpgradeDefend()) { UpgradeDef(false); return; }
        AnalyticsManager.Send("rw_upgrade_hp");
        AdsController.Ensure().OfferVideo(rewardDef ??= () => UpgradeDef(true));
    }

    public void OnClick_UpgradeGold()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        if (data.CanUpgradeGold()) { UpgradeGold(false); return; }
        AnalyticsManager.Send("rw_upgrade_incom");
        AdsController.Ensure().OfferVideo(rewardGold ??= () => UpgradeGold(true));
    }

    public void OnClick_Setting() => UIManager.Instance?.OpenSetting();

    public void OnClick_RemoveAds() => UIManager.Instance?.OpenRemoveAds();

    /// <summary>Shows the remove-ads button exactly while ads are not removed.</summary>
    public void RefreshRemoveAds()
    {
        var data = DataManager.InstanceOrNull;
        removeAds?.SetActive(data == null || !data.userData.AdRemoved);
    }

    public void UpgradeAtk(bool free)
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        bool result = data.UpgradeAttack(free);
        Celebrate(atkUpgrade, result ? 2 : 0);
        if (data.userData.tut) UIManager.Instance?.OffTut();
    }

    public void UpgradeDef(bool free)
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        bool result = data.UpgradeDefend(free);
        Celebrate(defendUpgrade, result ? 1 : 0);
    }

    public void UpgradeGold(bool free)
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        bool result = data.UpgradeGold(free);
        Celebrate(goldUpgrade, result ? 2 : 0);
    }

    /// <summary>The purchase effect and sound at the button, the units' upgrade animation, then the buttons refresh.</summary>
    void Celebrate(UpgradeItem item, int variant)
    {
        var effects = EffectManager.Instance;
        if (item.btn != null)
        {
            effects?.SpawnUpgradeEffect(EffectPointAt(item.btn.Rect), item.btn.Transform);
            UpgradeBurst.Play(item.btn.Rect);
        }
        effects?.SpawnUpgradeSound();
        GameplayManager.Instance?.PlayerUpgrade(variant);
        CheckUpgradeState();
    }

    /// <summary>A point a few metres in front of the camera, on the line through the button, so the sparkles rise around it.</summary>
    Vector3 EffectPointAt(UiRect button)
    {
        var camera = Engine.Cameras.Main;
        var screen = button.ScreenRect;
        var centre = new Vector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
        if (camera == null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(centre);
        return ray.Origin + ray.Direction * 6f;
    }
}
