/*
 * Draws one card of the hero collection. Show compares a hero kind with the profile's collection
 * level and switches between the unlocked and locked elements, so a card can be reused for another
 * kind by calling Show again.
 */
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.UI;

/// <summary>One hero kind of the collection: its picture, name, attack and health once unlocked, a locked card before.</summary>
public sealed class CollectionItem : Component
{
    public UiRect? unlockedAtk;
    public UiRect? lockedAtk;
    public UiRect? unlockedDef;
    public UiImage? unlockedImg;
    public UiImage? lockedImg;
    public UiText? nameTxt;
    public UiText? atkTxt;
    public UiText? defTxt;

    /// <summary>The hero kind shown.</summary>
    public int Id { get; private set; } = -1;

    /// <summary>
    /// Read from the picture's active flag, so it tells the outcome of the last Show, not the
    /// profile's present level.
    /// </summary>
    public bool IsUnlocked => Shown(unlockedImg);

    public void Show(int id)
    {
        Id = id;
        var data = DataManager.InstanceOrNull;
        // The level itself counts as unlocked: at 3, kinds 0 to 3 show and 4 is locked. No data
        // manager locks every kind, so data is non-null past the early return.
        bool locked = data == null || data.userData.CurrentCollection < id;
        SetShown(unlockedAtk, !locked);
        SetShown(unlockedDef, !locked);
        SetShown(unlockedImg, !locked);
        SetShown(nameTxt, !locked);
        SetShown(lockedAtk, locked);
        SetShown(lockedImg, locked);
        if (locked) return;
        if (nameTxt != null) nameTxt.Text = data!.GetNameHero(id);
        var icons = data!.gameConfig?.iconCharacters;
        if (unlockedImg != null) unlockedImg.Sprite = (icons != null && id < icons.Count ? icons[id] : null) ?? troopway.ui.ScreenIcons.Hero;
        if (atkTxt != null) atkTxt.Text = data.GetAttackHero(id).ToString();
        if (defTxt != null) defTxt.Text = data.GetDefendHero(id).ToString();
    }

    static void SetShown(Component? c, bool shown) => c?.GameObject.SetActive(shown);

    static bool Shown(Component? c) => c != null && c.GameObject.ActiveSelf;
}
