using System.Numerics;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// One skin of the skin screen: owned (selected or not), offered for a video (half see-through, with the video
/// badge) or locked (no picture, no touch).
/// </summary>
public sealed class SkinItem : Component
{
    public const float OfferedAlpha = 0.5f;

    /// <summary>The entry's clickable picture; it takes no touch while the skin is locked.</summary>
    public UiImage? btn;
    /// <summary>What an owned or offered skin shows.</summary>
    public GameObject? unlocked;
    public GameObject? unselected;
    public GameObject? selected;
    /// <summary>The video badge of an offered skin.</summary>
    public GameObject? videolock;
    public UiImage? icon;
    public Vector2 iconSize = new(180f, 180f);
    public int this_id = -1;
    public SkinScreen? skinScreen;

    Action? unlock;
    Button? button;
    int unlocking = -1;

    protected internal override void Awake()
    {
        unlock = Unlock;
        // The copy subscribes itself: a template's handler would point at the template.
        button = btn?.GetComponent<Button>();
        if (button != null) button.OnClick += OnClick_Btn;
    }

    public bool IsOwned => DataManager.InstanceOrNull?.IsUnlockedSkinId(this_id) ?? false;
    public bool IsOffered => DataManager.InstanceOrNull?.IsCanUnlockSkinId(this_id) ?? false;

    public void Show(int id, SkinScreen _skinScreen)
    {
        this_id = id;
        skinScreen = _skinScreen;
        var data = DataManager.InstanceOrNull;
        bool offered = data?.IsCanUnlockSkinId(id) ?? false;
        bool owned = data?.IsUnlockedSkinId(id) ?? false;
        if (!offered && !owned)
        {
            unlocked?.SetActive(false);
            if (btn != null) btn.RaycastTarget = false;
            return;
        }
        unlocked?.SetActive(true);
        if (btn != null) btn.RaycastTarget = true;
        var skins = data?.gameConfig?.mainCharacters;
        // A pooled entry may have shown another skin: the picture is always set.
        var sprite = (skins != null && id < skins.Count ? skins[id].icon : null) ?? ScreenIcons.Hero;
        if (icon != null) Utils.FixedScale(icon, sprite, iconSize);
        if (owned)
        {
            bool current = id == data!.userData.CurrentSkinId;
            selected?.SetActive(current);
            unselected?.SetActive(!current);
            if (current)
            {
                var manager = GameplayManager.Instance;
                var spawner = manager?.characterSpawner;
                spawner?.SpawnSkin(id);
                // Beside the cannon the hero is the big stand-in, not a runner that would set off down the field.
                spawner?.SpawnChacracter(id, manager?.mode != Mode.Canon);
            }
            videolock?.SetActive(false);
            if (icon != null) icon.Alpha = 1f;
            return;
        }
        unselected?.SetActive(true);
        selected?.SetActive(false);
        videolock?.SetActive(true);
        if (icon != null) icon.Alpha = OfferedAlpha;
    }

    public void Refesh()
    {
        if (skinScreen != null) Show(this_id, skinScreen);
    }

    public void OnClick_Btn()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null || this_id < 0) return;
        if (data.IsCanUnlockSkinId(this_id))
        {
            // The entry may show another skin by the time the video pays.
            unlocking = this_id;
            AdsController.Ensure().ShowReward(unlock);
            return;
        }
        if (!data.IsUnlockedSkinId(this_id)) return;
        data.userData.CurrentSkinId = this_id;
        data.SaveUserData();
        skinScreen?.Refesh();
    }

    void Unlock()
    {
        if (IsDestroyed || unlocking < 0) return;
        using (Engine.Store.BeginBatch()) DataManager.InstanceOrNull?.UnlockSkinId(unlocking, true);
        unlocking = -1;
        skinScreen?.Refesh();
    }
}
