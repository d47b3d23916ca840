/*
 * Lays out the hero screens in code and wires them to the UI manager. Build makes three screens
 * and a popup, each a stretched child that is switched off as soon as it is created, given its
 * component, filled with pictures and texts, and returned for a UIManager field. The two lists
 * also receive an entry template, made apart from the screen, plus an empty grid to hold the
 * entries. Buttons call either the screen itself or the manager. The menu buttons come last and
 * depend on the manager's button group.
 */
using System.Numerics;
using troopway.managers;
using troopway.ui;
using troopway.util;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;
using static Troopway.Content.ScreensBuilder;

namespace Troopway.Content;

/// <summary>
/// Builds the screens about the player's heroes: the skin list with its entry template, the collection with its card
/// template, the popup of a newly reached hero kind, the stand-alone progress toward the next hero, and the main
/// menu's buttons that open them.
/// </summary>
public static class HeroScreensBuilder
{
    public const int SkinColumns = 4;
    public static readonly Vector2 SkinCell = new(200f, 200f);
    public const int CollectionColumns = 4;
    public static readonly Vector2 CollectionCell = new(226f, 318f);

    static readonly Color Sheet = Color.FromHex(0xEAF0FA);
    static readonly Color SheetInk = Color.FromHex(0x33456B);
    static readonly Color LockedCard = Color.FromHex(0xB9C6DC);
    static readonly Color Dim = Color.FromHex(0x0B1328, 0.75f);

    /// <summary>Builds the screens under <paramref name="screens"/> (and the popup under <paramref name="popups"/>) and hands them to <paramref name="ui"/>.</summary>
    public static void Build(UIManager ui, UiRect screens, UiRect popups)
    {
        ui.skinScreen = BuildSkinScreen(screens);
        ui.collectionScreen = BuildCollectionScreen(screens, ui);
        ui.skinRewardScreen = BuildSkinProgress(screens, ui);
        ui.collectionPopup = BuildCollectionPopup(popups, ui);
        // The menu buttons are skipped when the manager has no button group, so btns has to be set
        // before Build runs. The group is expected to carry a UiRect.
        if (ui.btns != null) BuildMenuButtons(ui.btns.GetComponent<UiRect>()!, ui);
    }

    /// <summary>
    /// Makes the text empty and then ties it to a key, so the strings passed as captions, such as
    /// "next_hero", are keys and not the words shown. Signs and numbers that need no key go
    /// straight to Text.
    /// </summary>
    static UiText Caption(UiRect parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, float outline = 6f) => UiKit.Caption(Text(parent, name, "", anchor, pos, size, fontSize, color, outline: outline), key);

    // ---- main menu buttons: skins, collection, next hero ----

    /// <summary>A column under the gold, inside the menu's button group so the first level (which hides it) stays clear.</summary>
    static void BuildMenuButtons(UiRect group, UIManager ui)
    {
        // The group is the upgrade row along the bottom, raised by the banner's clearance: the column is placed from
        // its top-right corner and lowered by as much, so it starts under the gold pill.
        var column = Rect(group, "sideBtns", TopRight, new Vector2(-10f, 1250f - ScreensBuilder.BannerClearance), new Vector2(180f, 560f));
        column.Pivot = TopRight;
        MenuButton(column, ScreenNames.SkinButton, 0, ScreenIcons.Shirt, "skins", ui.OpenSkinScreen);
        MenuButton(column, "collectionBtn", 1, ScreenIcons.Book, "heroes", ui.OnClick_OpenCollectionScreen);
        var hero = MenuButton(column, "heroBtn", 2, ScreenIcons.Hero, "next_hero", ui.OpenSkinRewardScreen);
        // Finds the icon by the name MenuButton gives it; if the two names differ, this line
        // throws.
        hero.Transform.Find("icon")!.GameObject.GetComponent<UiImage>()!.Color = Palette.Gold;
    }

    /// <summary>
    /// One button of the column: the slot, counted from 0 at the top, sets its height. Slot 2 is
    /// centred at -70 - 2 * 186 = -442. The step of 186 leaves 50 between squares of 136, room for
    /// the caption at the lower edge.
    /// </summary>
    static UIButton MenuButton(UiRect column, string name, int slot, Sprite icon, string caption, Action onClick)
    {
        var rect = Centred(column, name, Top, new Vector2(0f, -70f - slot * 186f), new Vector2(136f, 136f));
        Image(rect, Shade, 40f, raycast: true);
        Icon(rect, "icon", icon, Center, new Vector2(0f, 8f), 100f);
        Caption(rect, "caption", caption, Bottom, new Vector2(0f, -10f), new Vector2(200f, 56f), 42f, outline: 5f);
        var button = rect.AddComponent<UIButton>();
        button.OnClick += onClick;
        return button;
    }

    // ---- skins ----

    static SkinScreen BuildSkinScreen(UiRect canvas)
    {
        var rect = canvas.CreateChild("SkinScreen").Stretch();
        // Hidden before the screen component is added, so the screen is built inactive and waits
        // for someone to open it.
        rect.GameObject.SetActive(false);
        var screen = rect.AddComponent<SkinScreen>();
        // Takes the touches that would otherwise start the level through the play area behind.
        Image(rect.CreateChild("blocker").FillWindow(), Color.Clear, raycast: true);

        var back = Centred(rect, ScreenNames.BackButton, TopLeft, new Vector2(100f, -104f), new Vector2(128f, 128f));
        Image(back, Shade, 40f, raycast: true);
        Icon(back, "arrow", ScreenIcons.Back, Center, Vector2.Zero, 90f);
        back.AddComponent<UIButton>().OnClick += screen.OnClick_Back;
        Caption(rect, "title", "skins", Top, new Vector2(0f, -104f), new Vector2(600f, 140f), 110f, outline: 11f);

        // Four rows of 200 and three gaps of 20 make 860. The 20 repeats the vertical spacing
        // passed to Grid below, so the two must change together. The sheet adds 250: 150 above the
        // grid for the band, 100 beneath it.
        float gridHeight = 4 * SkinCell.Y + 3 * 20f;
        // The last row stays above the banner along the bottom.
        var sheet = Rect(rect, "sheet", Bottom, new Vector2(0f, BannerStrip.Height - 80f), new Vector2(1080f, gridHeight + 250f));
        Image(sheet, Sheet, 64f);
        var band = Rect(sheet, "band", Top, Vector2.Zero, new Vector2(1080f, 130f));
        Image(band, Palette.ButtonBlue, 64f);
        Caption(band, "caption", "skins_pick", Center, new Vector2(0f, 0f), new Vector2(900f, 100f), 62f, outline: 7f);

        screen.content = Grid(sheet, new Vector2(0f, -150f), new Vector2(1080f, gridHeight), SkinColumns, SkinCell, new Vector2(24f, 20f));
        screen.skinItemPrefab = SkinEntry();
        return screen;
    }

    /// <summary>The list's content under the top of <paramref name="parent"/>: a grid of cells that the screen fills with its entries.</summary>
    static Transform Grid(UiRect parent, Vector2 offset, Vector2 size, int columns, Vector2 cell, Vector2 spacing)
    {
        // Returns only the transform, since the screen just needs a parent for its entries; UiGrid
        // holds the layout settings. The size isn't derived from the cells, so the caller has to
        // pass one that fits its rows.
        var content = Rect(parent, "content", Top, offset, size);
        var grid = content.AddComponent<UiGrid>();
        grid.Columns = columns;
        grid.CellSize = cell;
        grid.Spacing = spacing;
        return content.Transform;
    }

    /// <summary>The entry template: a card back with a padlock, covered by the skin's frame and picture once it is owned or offered.</summary>
    static SkinItem SkinEntry()
    {
        var root = GameObject.CreateTemplate("SkinItem");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = SkinCell;
        var item = root.AddComponent<SkinItem>();
        // btn holds the card's background image, which also takes the touches. The UIButton next
        // to it gets no handler here.
        item.btn = Image(rect, LockedCard, 40f, raycast: true);
        root.AddComponent<UIButton>();
        // No field refers to the padlock. It sits under the unlocked group, so it shows only while
        // that group is off.
        Icon(rect, "padlock", ScreenIcons.Padlock, Center, Vector2.Zero, 96f).Color = Color.White.WithAlpha(0.75f);

        var unlocked = rect.CreateChild("unlocked").Stretch();
        item.unlocked = unlocked.GameObject;
        // Two full-size frames share one place and both are left active; the item gets a reference
        // to each so it can show the one that fits. The icon comes after them so it is drawn on
        // top of either.
        var unselected = unlocked.CreateChild("unselected").Stretch();
        Image(unselected, CardLip, 40f);
        Face(unselected, CardFace, 40f);
        item.unselected = unselected.GameObject;
        var selected = unlocked.CreateChild("selected").Stretch();
        Image(selected, Color.FromHex(0xC48A12), 40f);
        Face(selected, Palette.Gold, 40f);
        Icon(selected, "tick", ScreenIcons.Tick, TopRight, new Vector2(-8f, -8f), 64f);
        item.selected = selected.GameObject;
        item.iconSize = new Vector2(176f, 176f);
        item.icon = Icon(unlocked, "icon", ScreenIcons.Hero, Center, new Vector2(0f, 6f), 176f);
        var video = Centred(unlocked, "videolock", BottomRightOf(), new Vector2(-12f, 12f), new Vector2(84f, 84f));
        // With its pivot at the lower right corner, the badge keeps that corner 12 in from the
        // card's edges whatever its size.
        video.Pivot = new Vector2(1f, 0f);
        Image(video, PurpleFace, 42f);
        Icon(video, "video", ScreenIcons.Video, Center, Vector2.Zero, 64f);
        item.videolock = video.GameObject;
        return item;
    }

    /// <summary>
    /// x runs to the right and y upwards from the bottom, so (1, 0) is the lower right corner.
    /// </summary>
    static Vector2 BottomRightOf() => new(1f, 0f);

    // ---- collection ----

    static CollectionScreen BuildCollectionScreen(UiRect canvas, UIManager ui)
    {
        var rect = canvas.CreateChild("CollectionScreen").Stretch();
        rect.GameObject.SetActive(false);
        var screen = rect.AddComponent<CollectionScreen>();
        screen.canvasGroup = rect.AddComponent<CanvasGroup>();
        // The backdrop fills the window and takes touches, so the menu behind can't be pressed
        // while the collection is open.
        Image(rect.CreateChild("bg").FillWindow(), Dim, raycast: true);

        // Four rows of 318 and three gaps of 16 make 1320, and the panel is 250 taller, 1570. The
        // 16 must stay equal to the spacing given to Grid.
        float gridHeight = 4 * CollectionCell.Y + 3 * 16f;
        var panel = Centred(rect, "popup", Center, new Vector2(0f, -20f), new Vector2(1010f, gridHeight + 250f));
        Image(panel, Color.FromHex(0xC9D3E3), 56f);
        var face = panel.CreateChild("face").Stretch();
        // Lifting the face's lower edge by 16 leaves a strip of the darker panel showing beneath
        // it, like the lip of a thick card.
        face.OffsetMin = new Vector2(0f, 16f);
        Image(face, Sheet, 56f);
        var band = Rect(face, "band", Top, Vector2.Zero, new Vector2(1010f, 150f));
        Image(band, PurpleFace, 56f);
        Caption(band, "title", "collection_title", Center, Vector2.Zero, new Vector2(700f, 110f), 80f, outline: 8f);
        var close = Centred(band, ScreenNames.CollectionClose, Right, new Vector2(-80f, 0f), new Vector2(110f, 110f));
        Image(close, PurpleLip, 36f, raycast: true);
        Text(close, "x", "×", Center, new Vector2(0f, 4f), new Vector2(100f, 100f), 90f, outline: 0f);
        close.AddComponent<UIButton>().OnClick += screen.OnClick_Back;
        // Only the panel is handed over, not the backdrop, so what the screen does to popup leaves
        // the dimming alone.
        screen.popup = panel.GameObject;

        screen.content = Grid(face, new Vector2(0f, -182f), new Vector2(1010f, gridHeight), CollectionColumns, CollectionCell, new Vector2(16f, 16f));
        screen.skinItemPrefab = CollectionCard();
        return screen;
    }

    static CollectionItem CollectionCard()
    {
        var root = GameObject.CreateTemplate("CollectionItem");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = CollectionCell;
        var item = root.AddComponent<CollectionItem>();
        Image(rect, Color.White, 34f);
        var picture = Centred(rect, "picture", Top, new Vector2(0f, -113f), new Vector2(198f, 198f));
        Image(picture, Color.FromHex(0xDCE6F5), 30f);
        item.unlockedImg = Icon(picture, "unlockedImg", ScreenIcons.Hero, Center, Vector2.Zero, 190f);
        // The locked picture is made second, so it lies over the unlocked one while both are
        // active; the item holds both so that one can be hidden.
        var locked = Icon(picture, "lockedImg", ScreenIcons.Hero, Center, new Vector2(0f, -6f), 170f);
        locked.Color = Color.FromHex(0x8C9AB3);
        item.lockedImg = locked;
        item.nameTxt = Text(rect, "nameTxt", "", Top, new Vector2(0f, -240f), new Vector2(210f, 50f), 38f, SheetInk, outline: 0f);

        var atk = Centred(rect, "unlockedAtk", Bottom, new Vector2(-54f, 34f), new Vector2(106f, 44f));
        Icon(atk, "sword", ScreenIcons.Sword, Left, new Vector2(18f, 0f), 44f);
        item.atkTxt = Text(atk, "atkTxt", "0", Right, new Vector2(-32f, 0f), new Vector2(66f, 40f), 34f, Color.FromHex(0xD9472B), outline: 0f);
        item.unlockedAtk = atk;
        var def = Centred(rect, "unlockedDef", Bottom, new Vector2(54f, 34f), new Vector2(106f, 44f));
        Icon(def, "shield", ScreenIcons.Shield, Left, new Vector2(18f, 0f), 44f);
        item.defTxt = Text(def, "defTxt", "0", Right, new Vector2(-32f, 0f), new Vector2(66f, 40f), 34f, Color.FromHex(0x2D6CDF), outline: 0f);
        item.unlockedDef = def;
        // Despite its name, this padlock takes the place of both stats: it is centred where the
        // attack and defence pairs sit side by side.
        var lockedStats = Centred(rect, "lockedAtk", Bottom, new Vector2(0f, 50f), new Vector2(200f, 80f));
        Icon(lockedStats, "padlock", ScreenIcons.Padlock, Center, Vector2.Zero, 70f);
        item.lockedAtk = lockedStats;
        return item;
    }

    static CollectionPopup BuildCollectionPopup(UiRect canvas, UIManager ui)
    {
        var rect = canvas.CreateChild("CollectionPopup").Stretch();
        rect.GameObject.SetActive(false);
        var popup = rect.AddComponent<CollectionPopup>();
        popup.canvasGroup = rect.AddComponent<CanvasGroup>();
        Image(rect.CreateChild("bg").FillWindow(), Dim, raycast: true);

        // Shown at four fifths of its size.
        var panel = Centred(rect, "popup", Center, Vector2.Zero, new Vector2(1000f, 1400f));
        // Made before the title and card so the rays lie behind them; at 1300 they reach 150 past
        // the 1000 wide panel on either side.
        var rays = Image(Centred(panel, "rays", Center, new Vector2(0f, 240f), new Vector2(1300f, 1300f)), Palette.Gold.WithAlpha(0.45f), 0f, ScreenIcons.Rays);
        rays.AddComponent<ScaleOnEnable>().time = 1.2f;
        Caption(panel, "title", "new_hero", Top, new Vector2(0f, -60f), new Vector2(900f, 180f), 150f, Palette.Gold, outline: 13f);
        var card = Centred(panel, "card", Center, new Vector2(0f, 130f), new Vector2(640f, 640f));
        Image(card, Color.FromHex(0x2B4A8A, 0.85f), 80f);
        popup.characterImg = Icon(card, "characterImg", ScreenIcons.Hero, Center, Vector2.Zero, 600f);
        popup.nameText = Text(panel, "nameText", "", Center, new Vector2(0f, -260f), new Vector2(900f, 130f), 104f, outline: 10f);

        var stats = Centred(panel, "stats", Center, new Vector2(0f, -400f), new Vector2(820f, 130f));
        Image(stats, Shade, 65f);
        // Each number is centred 160 to the right of its icon: -300 and -140 for attack, 90 and
        // 250 for defence.
        Icon(stats, "sword", ScreenIcons.Sword, Center, new Vector2(-300f, 0f), 100f);
        popup.atkStatText = Text(stats, "atkStatText", "0", Center, new Vector2(-140f, 0f), new Vector2(220f, 110f), 80f, outline: 8f);
        Icon(stats, "shield", ScreenIcons.Shield, Center, new Vector2(90f, 0f), 100f);
        popup.defStatText = Text(stats, "defStatText", "0", Center, new Vector2(250f, 0f), new Vector2(220f, 110f), 80f, outline: 8f);

        var close = Button3D(panel, ScreenNames.CollectionPopupClose, Bottom, new Vector2(0f, 110f), new Vector2(520f, 170f), GreenFace, GreenLip, out var face, 48f);
        Caption(face, "label", "awesome", Center, Vector2.Zero, new Vector2(480f, 130f), 90f, outline: 9f);
        // Closing the popup goes through the manager, unlike the skin and collection lists, which
        // handle their own closing.
        close.OnClick += ui.OnClick_CloseCollectionPopup;
        popup.popup = panel.GameObject;
        return popup;
    }

    // ---- the next hero, stand-alone ----

    static SkinRewardScreen BuildSkinProgress(UiRect canvas, UIManager ui)
    {
        var rect = canvas.CreateChild("SkinRewardScreen").Stretch();
        rect.GameObject.SetActive(false);
        Image(rect.CreateChild("bg").FillWindow(), Dim, raycast: true);
        var skin = rect.AddComponent<SkinRewardScreen>();

        var panel = Centred(rect, "popup", Center, new Vector2(0f, 40f), new Vector2(900f, 1200f));
        Image(panel, Color.FromHex(0xC9D3E3), 56f);
        var face = panel.CreateChild("face").Stretch();
        face.OffsetMin = new Vector2(0f, 16f);
        Image(face, Sheet, 56f);
        var band = Rect(face, "band", Top, Vector2.Zero, new Vector2(900f, 150f));
        Image(band, Palette.ButtonBlue, 56f);
        Caption(band, "title", "next_hero", Center, Vector2.Zero, new Vector2(760f, 110f), 80f, outline: 8f);

        var picture = Centred(face, "picture", Center, new Vector2(0f, 150f), new Vector2(560f, 560f));
        Image(picture, Color.FromHex(0xDCE6F5), 60f);
        // The same picture is drawn twice in one spot: a dim copy as the background and a second
        // copy above it that is revealed by its fill. The dim one must be made first or it would
        // cover the progress.
        var bg = Icon(picture, "processBg", ScreenIcons.Hero, Center, Vector2.Zero, 540f);
        bg.Color = Color.FromHex(0x33456B, 0.45f);
        skin.processBg = bg;
        var fill = Icon(picture, "process", ScreenIcons.Hero, Center, Vector2.Zero, 540f);
        fill.FillMethod = ImageFillMethod.Vertical;
        // Starts empty, to agree with the "0%" text below. Filled to 0.25, the vertical fill would
        // show a quarter of the picture's height.
        fill.FillAmount = 0f;
        skin.process = fill;
        skin.processText = Text(face, "processText", "0%", Center, new Vector2(0f, -230f), new Vector2(600f, 170f), 150f, Palette.Gold, outline: 12f);
        Caption(face, "caption", "next_hero_hint", Center, new Vector2(0f, -340f), new Vector2(800f, 80f), 50f, SheetInk, outline: 0f);

        var close = Button3D(face, ScreenNames.HeroContinue, Bottom, new Vector2(0f, 90f), new Vector2(480f, 160f), GreenFace, GreenLip, out var closeFace, 48f);
        Caption(closeFace, "label", "continue", Center, Vector2.Zero, new Vector2(440f, 120f), 84f, outline: 8f);
        close.OnClick += ui.CloseSkinRewardScreen;
        return skin;
    }
}
