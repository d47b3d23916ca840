/*
 * Builds the gameplay scene's interface in code and wires it to one UIManager. Build makes three
 * canvases under an inactive root, fills them screen by screen, stores each result in the
 * manager's fields and only then activates the root. The order of the calls matters twice: later
 * steps read fields set by earlier ones, and elements made later under the same parent draw over
 * earlier ones. The small builders in the middle (Rect, Centred, Image, Icon, Text, Button3D,
 * Face) carry the shared look, and the screen methods combine them. Object names count too, since
 * some elements and the arrow's animation are found by name.
 */
using System.Numerics;
using Orvane.UI;
using troopway.managers;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Services;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Builds every screen of the gameplay scene at the 1080 × 1920 reference layout: the main menu with its upgrades,
/// the in-level top bar, the endgame's ready and buy buttons with their hints, the end-of-level panels, the key chest,
/// the hero screens, the waiting overlay, the no-connection popup and the gift and support offers, and hands them to a
/// new <see cref="UIManager"/>.
/// </summary>
public static partial class ScreensBuilder
{
    /// <summary>
    /// Sort orders of the three canvases: popups at 30 cover the end screen at 20, which covers the
    /// HUD at 10. Whatever must appear over the end screen has to go on the popup canvas, since
    /// order among siblings only counts inside one canvas.
    /// </summary>
    public const int HudOrder = 10;
    public const int EndScreenOrder = 20;
    public const int PopupOrder = 30;

    /// <summary>Horizontal zones of the multiplier bar, left to right: width and multiplier.</summary>
    public static readonly (float Width, int Multiplier)[] MultiplierZones =
        { (120, 2), (140, 3), (140, 4), (100, 5), (140, 4), (140, 3), (120, 2) };
    /// <summary>Where the arrow starts (inside a ×3 zone, the multiplier before the first report), its turning points and speed.</summary>
    public const float ArrowStart = -260f, ArrowReach = 430f, ArrowSpeed = 700f, ArrowHeight = 86f;
    /// <summary>How far the bottom buttons sit raised so the ad banner's strip along the bottom never covers them.</summary>
    public const float BannerClearance = 110f;

    /// <summary>
    /// Anchors are fractions of the parent with (0, 0) at the bottom left and y pointing up. An
    /// offset from Top or TopRight therefore needs a negative y to move into the screen, and one
    /// from Bottom a positive y.
    /// </summary>
    internal static readonly Vector2 Center = new(0.5f, 0.5f);
    internal static readonly Vector2 Top = new(0.5f, 1f);
    internal static readonly Vector2 Bottom = new(0.5f, 0f);
    internal static readonly Vector2 TopLeft = new(0f, 1f);
    internal static readonly Vector2 TopRight = new(1f, 1f);
    internal static readonly Vector2 Left = new(0f, 0.5f);
    internal static readonly Vector2 Right = new(1f, 0.5f);

    internal static readonly Color Ink = Palette.TextOutline;
    internal static readonly Color Shade = Color.FromHex(0x0E1830, 0.55f);
    /// <summary>
    /// Each button colour comes as a pair: the bright face and the darker lip that Button3D shows
    /// beneath it. Change both together or the edge stops matching.
    /// </summary>
    internal static readonly Color GreenFace = Color.FromHex(0x3DDC84), GreenLip = Color.FromHex(0x1E9E56);
    internal static readonly Color OrangeFace = Color.FromHex(0xFFA928), OrangeLip = Color.FromHex(0xC46A00);
    internal static readonly Color PurpleFace = Color.FromHex(0xA259FF), PurpleLip = Color.FromHex(0x6B2FC0);
    internal static readonly Color CardFace = Color.FromHex(0x4F8FEA), CardLip = Color.FromHex(0x23519A);
    internal static readonly Color PillGreen = Color.FromHex(0x2DBE6C);

    /// <summary>
    /// Makes the UI manager with every screen under it, listening to the touch area and stick of
    /// <paramref name="input"/> and asking the engine's network and review services; it wakes once everything is in place.
    /// </summary>
    public static UIManager Build(Strider.PlayerInput input)
    {
        var engine = Engine.Current;
        AdsController.Ensure();
        var root = new GameObject("UIManager");
        // Nothing added below may wake while the manager's fields are still empty, so the root
        // stays off until the end of the method. New fields should be filled between here and the
        // final SetActive.
        root.SetActive(false);
        var ui = root.AddComponent<UIManager>();

        ui.fixedTouchField = input.fixedTouchField;
        ui.floatingJoystick = input.floatingJoystick;
        // Without a main camera this stores null instead of failing, so code that reads the field
        // has to allow for that.
        ui.mainCamera = engine.Cameras.Main?.GameObject;
        ui.reachability = engine.Services.Find<INetworkReachability>();
        ui.connectionProbe = engine.Services.Find<IConnectionProbe>();
        ui.reviewService = engine.Services.Find<ReviewService>();

        var hud = CanvasUnder(root, "HudCanvas", HudOrder);
        // Under the top bar, which keeps showing the gold and keys over the chest.
        ui.rewardScreen = KeyChestBuilder.Build(hud);
        ui.topbarIngame = BuildTopbar(hud);
        // Besides returning the menu, this fills ui.tut and ui.btns. The tutorial steps and the
        // remove-ads popup take the finished menu as an argument, so they must come after it.
        ui.mainMenuScreen = BuildMainMenu(hud, ui);
        ui.tutorialScreen = TutorialBuilder.Build(hud, ui.mainMenuScreen);
        TutorialBuilder.BuildPowerUp(hud, ui.mainMenuScreen);
        // Fills the ready and buy buttons, the hints and ui.nextLevel directly on the manager.
        // ListTopHud reads nextLevel, so it has to run later.
        BuildEndgameControls(hud, ui);
        // Needs the finished top bar for its target, and comes after the other HUD elements so the
        // coins fly over them.
        ui.coinFly = BuildCoinFly(hud, ui.topbarIngame);
        ListTopHud(ui);

        var end = CanvasUnder(root, "EndScreenCanvas", EndScreenOrder);
        ui.endGameScreen = BuildEndGameScreen(end);

        var popups = CanvasUnder(root, "PopupCanvas", PopupOrder);
        ui.waitingBg = BuildWaiting(popups);
        ui.internet = BuildInternetPopup(popups);
        // Under the settings, which open over it.
        ui.popupPause = SettingsPopupBuilder.BuildPause(popups);
        ui.popupSetting = SettingsPopupBuilder.Build(popups);
        ui.removeAdsPopup = RemoveAdsPopupBuilder.Build(popups, ui.mainMenuScreen);
        ui.boxPopup = BuildGiftBoxPopup(popups);
        ui.supportPopup = BuildSupportPopup(popups);
        // Gets the manager and two canvases, since the hero screens are spread over both. Running
        // last puts what it adds above the earlier children of each canvas.
        HeroScreensBuilder.Build(ui, end, popups);

        root.SetActive(true);
        return ui;
    }

    /// <summary>The menu's title, gold and ad button, the top bar's title, gold and progress, and the next-level caption.</summary>
    static void ListTopHud(UIManager ui)
    {
        // Every lookup is null-conditional, so a missing screen or label does not stop the build;
        // null is passed to Add in its place. The list is a snapshot, so an element created after
        // this call is not in it.
        var hud = ui.topHud;
        var menu = ui.mainMenuScreen;
        hud.Add(menu?.currentLevel?.GetComponent<UiRect>());
        // Takes the parent of the amount, which is the whole pill from GoldPill, so that
        // background and coin belong to the entry as well as the number. The top bar's gold below
        // is handled the same way.
        hud.Add(menu?.currentGold?.Transform.Parent?.GameObject.GetComponent<UiRect>());
        hud.Add(menu?.removeAds?.GetComponent<UiRect>());
        var bar = ui.topbarIngame;
        hud.Add(bar?.levelText?.GetComponent<UiRect>());
        hud.Add(bar?.goldText?.Transform.Parent?.GameObject.GetComponent<UiRect>());
        hud.Add(bar?.processObj?.GetComponent<UiRect>());
        hud.Add(ui.nextLevel?.GetComponent<UiRect>());
    }

    /// <summary>
    /// Makes a child object with its own rect and canvas and returns the rect, because the screen
    /// builders attach their content to that.
    /// </summary>
    static UiRect CanvasUnder(GameObject root, string name, int order)
    {
        var go = root.CreateChild(name);
        var rect = go.AddComponent<UiRect>();
        go.AddComponent<Canvas>().SortOrder = order;
        return rect;
    }

    // ---- small builders ----

    internal static UiRect Rect(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        parent.CreateChild(name).Place(anchor, pos, size);

    /// <summary>An element anchored at one point of its parent but turning about its own centre.</summary>
    internal static UiRect Centred(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        // Rect alone leaves the pivot as Place set it. Moving the pivot to the centre makes pos
        // the place of the element's middle, so offsets here can be read as centres, and scaling
        // grows evenly to all sides.
        var r = Rect(parent, name, anchor, pos, size);
        r.Pivot = Center;
        return r;
    }

    /// <summary>
    /// Raycast is off by default so that decoration lets touches through to the button behind it. A
    /// rect that carries a UIButton, or that must block what lies below, has to pass raycast: true.
    /// </summary>
    internal static UiImage Image(UiRect rect, Color color, float corner = 0f, Sprite? sprite = null, bool raycast = false)
    {
        var image = rect.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = corner;
        image.Sprite = sprite;
        // Pictures keep their proportions inside the given box, while a plain coloured panel has
        // no sprite and fills its rect completely.
        image.PreserveAspect = sprite != null;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// The box is square and the tint white, so the sprite shows in its own colours; callers that
    /// want another tint set Color on the returned image.
    /// </summary>
    internal static UiImage Icon(UiRect parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, float size) =>
        Image(Centred(parent, name, anchor, pos, new Vector2(size, size)), Color.White, 0f, sprite);

    /// <summary>
    /// Wraps UiKit.Label with the shared defaults: light text, an outline of 6 and a centred pivot.
    /// Pass outline: 0f for dark text on a white card, as the popup messages do.
    /// </summary>
    internal static UiText Text(UiRect parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, float outline = 6f)
    {
        var label = UiKit.Label(parent, name, text, anchor, pos, size, fontSize, color ?? Palette.TextLight, align, outline);
        label.Rect.Pivot = Center;
        label.BestFit = true;
        // Text that does not fit its box may shrink to half its size and no further: a label asked
        // for at 68 goes down to 34. Size the box for the longest translation at that minimum.
        label.MinFontSize = fontSize * 0.5f;
        return label;
    }

    /// <summary>A label that shows the caption of <paramref name="key"/> in the device's language.</summary>
    internal static UiText Caption(UiRect parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, float outline = 6f) =>
        UiKit.Caption(Text(parent, name, "", anchor, pos, size, fontSize, color, align, outline), key);

    /// <summary>A chunky button: a dark lip with the bright face on top of it and a soft shine across the face's upper half.</summary>
    internal static UIButton Button3D(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color face, Color lip, out UiRect faceRect, float corner = 40f)
    {
        var rect = Centred(parent, name, anchor, pos, size);
        // The lip covers the button's full rect and is the only part that takes touches, so a
        // press on the visible edge counts too. Icons and labels belong on faceRect, where they
        // are centred on the raised face instead of the whole button.
        Image(rect, lip, corner, raycast: true);
        faceRect = Face(rect, face, corner);
        return rect.AddComponent<UIButton>();
    }

    /// <summary>
    /// Adds one face to a button. It can be called twice on the same rect to stack two faces, as
    /// the buy button does; both are then named "face", so such callers rename them.
    /// </summary>
    internal static UiRect Face(UiRect button, Color color, float corner)
    {
        var face = button.CreateChild("face").Stretch();
        // Lifting the bottom edge by 14 leaves a strip of the button's own colour showing, which
        // gives the raised look.
        face.OffsetMin = new Vector2(0f, 14f);
        Image(face, color, corner);
        var shine = face.CreateChild("shine");
        // The shine runs from 52% of the height to 8 below the top and stays 10 in from each side,
        // so it never touches the face's rounded outline. Its corners are scaled to 0.8 to suit
        // the smaller shape.
        shine.SetAnchors(new Vector2(0f, 0.52f), Vector2.One);
        shine.OffsetMin = new Vector2(10f, 0f);
        shine.OffsetMax = new Vector2(-10f, -8f);
        Image(shine, new Color(1f, 1f, 1f, 0.2f), corner * 0.8f);
        return face;
    }

    /// <summary>
    /// Returns the same image so that the call can be wrapped around Icon in one expression.
    /// </summary>
    internal static UiImage Pulse(UiImage image, float seconds = 0.6f)
    {
        var pulse = image.AddComponent<ScaleOnEnable>();
        pulse.time = seconds;
        return image;
    }

    /// <summary>The gold pill of the top corner: coin, amount.</summary>
    internal static UiText GoldPill(UiRect parent)
    {
        // Other code depends on this structure: ListTopHud takes the parent of the returned text
        // as the pill, and BuildCoinFly looks up the child named "coin". Keep the name, and keep
        // the amount a direct child.
        var pill = Rect(parent, "gold", TopRight, new Vector2(-36f, -48f), new Vector2(310f, 104f));
        Image(pill, Shade, 52f);
        Icon(pill, "coin", UiIcons.Coin, Left, new Vector2(50f, 0f), 112f);
        // The amount stays right of the coin: a fortune of five or more digits shrinks instead of running under it.
        return Text(pill, "amount", "0", Right, new Vector2(-110f, 0f), new Vector2(180f, 90f), 68f, align: TextAnchor.MiddleRight, outline: 7f);
    }

    // ---- main menu ----

    static MainMenuScreen BuildMainMenu(UiRect hud, UIManager ui)
    {
        // The menu's own content goes under this rect, so the CanvasGroup given to the menu covers
        // the settings, gold, level title and upgrade cards together.
        var rect = hud.CreateChild("MainMenuScreen").Stretch();
        var group = rect.AddComponent<CanvasGroup>();
        var menu = rect.AddComponent<MainMenuScreen>();
        menu.canvasGroup = group;
        menu.adsUpgradeSprite = ScreenIcons.Video;

        var settings = Centred(rect, "setting", TopLeft, new Vector2(100f, -104f), new Vector2(128f, 128f));
        Image(settings, Shade, 40f, raycast: true);
        Icon(settings, "gear", ScreenIcons.Gear, Center, Vector2.Zero, 96f);
        settings.AddComponent<UIButton>().OnClick += menu.OnClick_Setting;

        var removeAds = Centred(rect, "removeAds", TopLeft, new Vector2(100f, -254f), new Vector2(128f, 128f));
        Image(removeAds, Color.FromHex(0xFFFFFF, 0.92f), 40f, raycast: true);
        // The badge text is made before the crossing-out icon so that the icon is drawn over it.
        Caption(removeAds, "ad", "ads_badge", Center, new Vector2(0f, 2f), new Vector2(90f, 70f), 54f, Ink, outline: 0f);
        Icon(removeAds, "no", ScreenIcons.NoAds, Center, Vector2.Zero, 112f);
        menu.removeAds = removeAds.GameObject;
        removeAds.AddComponent<UIButton>().OnClick += menu.OnClick_RemoveAds;

        menu.currentGold = GoldPill(rect);
        menu.currentLevel = Text(rect, "level", "", Top, new Vector2(0f, -270f), new Vector2(820f, 160f), 124f, outline: 11f);

        // Attached to the HUD and not to the menu's rect, so the menu's CanvasGroup has no effect
        // on it. The manager gets the object and has to show or hide it separately.
        var tut = Centred(hud, "tut", new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(640f, 320f));
        tut.AddComponent<ScaleOnEnable>().time = 0.7f;
        Caption(tut, "caption", "tap_to_start", Center, new Vector2(0f, 90f), new Vector2(640f, 120f), 92f, outline: 9f);
        Icon(tut, "hand", ScreenIcons.Hand, Center, new Vector2(40f, -70f), 170f);
        ui.tut = tut.GameObject;

        // The row is 1040 wide and holds three 320-wide cards centred 345 apart: they span 2 × 345
        // + 320 = 1010, with gaps of 25 between them. A wider card needs a new spacing in the
        // three calls below.
        var row = Rect(rect, "btns", Bottom, new Vector2(0f, 70f + BannerClearance), new Vector2(1040f, 420f));
        menu.atkUpgrade = UpgradeCard(row, "atkUpgrade", -345f, "upgrade_attack", ScreenIcons.Sword, menu.OnClick_UpgradeAtk);
        menu.defendUpgrade = UpgradeCard(row, "defendUpgrade", 0f, "upgrade_defence", ScreenIcons.Shield, menu.OnClick_UpgradeDef);
        menu.goldUpgrade = UpgradeCard(row, "goldUpgrade", 345f, "upgrade_income", ScreenIcons.MoneyBag, menu.OnClick_UpgradeGold);
        ui.btns = row.GameObject;
        return menu;
    }

    /// <summary>
    /// Makes one card and returns the record of its changeable parts: level, price, icon, the two
    /// price pills and the badge. The texts and states are set through that record, so a new
    /// changeable element needs a field there.
    /// </summary>
    static MainMenuScreen.UpgradeItem UpgradeCard(UiRect row, string name, float x, string titleKey, Sprite face, Action onClick)
    {
        var item = new MainMenuScreen.UpgradeItem { faceSprite = face };
        var btn = Button3D(row, name, Center, new Vector2(x, 0f), new Vector2(320f, 400f), CardFace, CardLip, out var card, 44f);
        btn.OnClick += onClick;
        item.btn = btn;
        Caption(card, "title", titleKey, Top, new Vector2(0f, -52f), new Vector2(290f, 72f), 56f, outline: 6f);
        item.upgradeImage = Icon(card, "upgradeImage", face, Center, new Vector2(0f, 42f), 132f);
        item.lv = Text(card, "lv", "", Bottom, new Vector2(0f, 150f), new Vector2(290f, 60f), 48f, outline: 5f);

        var gold = Centred(card, "goldUpgrade", Bottom, new Vector2(0f, 66f), new Vector2(280f, 92f));
        Image(gold, PillGreen, 46f);
        Icon(gold, "coin", UiIcons.Coin, Left, new Vector2(48f, 0f), 76f);
        item.coin = Text(gold, "coin_text", "150", Center, new Vector2(34f, 0f), new Vector2(180f, 80f), 60f, outline: 6f);
        item.goldUpgrade = gold.GameObject;

        // Sits in exactly the same place as the gold pill, and both are left active here. The item
        // holds both objects so that one can be hidden while the other shows.
        var video = Centred(card, "videoUpgrade", Bottom, new Vector2(0f, 66f), new Vector2(280f, 92f));
        Image(video, PurpleFace, 46f);
        Icon(video, "video", ScreenIcons.Video, Left, new Vector2(52f, 0f), 80f);
        Caption(video, "free", "free", Center, new Vector2(34f, 0f), new Vector2(170f, 80f), 56f, outline: 6f);
        item.videoUpgrade = video.GameObject;

        // Placed on the button's own rect and not on the card's face, so the badge hangs at the
        // corner of the whole button, over the lip and the face.
        var marker = Icon(btn.Rect, "upgradeIcon", ScreenIcons.UpBadge, TopRight, new Vector2(-14f, -14f), 88f);
        Pulse(marker, 0.45f);
        item.upgradeIcon = marker.GameObject;
        return item;
    }

    // ---- in-level top bar ----

    static TopbarIngame BuildTopbar(UiRect hud)
    {
        var rect = hud.CreateChild("TopbarIngame").Stretch();
        var bar = rect.AddComponent<TopbarIngame>();
        bar.levelText = Text(rect, "level", "", Top, new Vector2(0f, -100f), new Vector2(340f, 110f), 78f, outline: 8f);
        bar.goldText = GoldPill(rect);

        // Three 86-wide slots sit at 62, 165 and 268 in a 330-wide pill, which leaves 19 free at
        // both ends (62 - 43 and 330 - 268 - 43).
        var keys = Rect(rect, "keys", TopLeft, new Vector2(30f, -50f), new Vector2(330f, 104f));
        Image(keys, Shade, 52f);
        bar.keys = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = Centred(keys, $"slot_{i}", Left, new Vector2(62f + i * 103f, 0f), new Vector2(86f, 86f));
            Image(slot, new Color(0f, 0f, 0f, 0.28f), 43f);
            var key = Icon(slot, "key", UiIcons.Key, Center, Vector2.Zero, 92f);
            // Only the bright key goes into the array. The dark slot behind it is a separate
            // image, so it stays visible when the key is hidden and marks the empty place.
            bar.keys[i] = key;
        }

        var process = Centred(rect, "process", Top, new Vector2(0f, -200f), new Vector2(740f, 58f));
        // FillBar returns the part that fills and gives the background through the out parameter.
        // The background's pivot is then centred like that of the rect around it, so the bar stays
        // aligned with the icons at its ends.
        bar.process = UiKit.FillBar(process, "bar", Center, Vector2.Zero, new Vector2(740f, 58f), Palette.Gold, out var back);
        back.Rect.Pivot = Center;
        Icon(process, "start", ScreenIcons.Hero, Left, new Vector2(-6f, 4f), 84f).Color = Palette.Player;
        Icon(process, "flag", ScreenIcons.Flag, Right, new Vector2(14f, 26f), 104f);
        bar.processObj = process.GameObject;
        // The bar starts hidden, but its fields are already filled, so the coin layer and
        // ListTopHud can still reach its elements.
        rect.GameObject.SetActive(false);
        return bar;
    }

    // ---- endgame preparation: ready and buy buttons, hints ----

    static void BuildEndgameControls(UiRect hud, UIManager ui)
    {
        // Ready is centred at x = 190 and 460 wide, buy at -250 and 380 wide, so they span -40 to
        // 420 and -440 to -60 with a gap of 20. Their height uses 0.4 of the banner clearance: 240
        // + 44 = 284.
        var ready = Button3D(hud, "readyBtn", Bottom, new Vector2(190f, 240f + BannerClearance * 0.4f), new Vector2(460f, 180f), GreenFace, GreenLip, out var readyFace);
        Caption(readyFace, "label", "fight", Center, Vector2.Zero, new Vector2(420f, 140f), 96f, outline: 9f);
        ready.OnClick += ui.OnClick_ReadyBtn;
        ui.readyBtn = ready.GameObject;
        ready.GameObject.SetActive(false);

        // Child 0 the gold face, child 1 the video face: the manager switches them.
        var buyRect = Centred(hud, "buyBtn", Bottom, new Vector2(-250f, 240f + BannerClearance * 0.4f), new Vector2(380f, 180f));
        Image(buyRect, Color.FromHex(0x1A2747), 40f, raycast: true);
        // Face must be called for gold first and video second, with no other child added to
        // buyRect before them, because the manager picks the faces by child index. The image,
        // canvas group and button are components and do not shift the indices.
        var goldFace = Face(buyRect, OrangeFace, 40f);
        goldFace.GameObject.Name = "gold";
        Icon(goldFace, "unit", ScreenIcons.Hero, Left, new Vector2(70f, 8f), 110f).Color = Palette.Player;
        Text(goldFace, "plus", "+1", Left, new Vector2(150f, 34f), new Vector2(110f, 70f), 56f, outline: 6f);
        ui.buyCostText = Text(goldFace, "cost", "200<sprite=0>", Right, new Vector2(-110f, -30f), new Vector2(210f, 74f), 58f, outline: 6f);
        var videoFace = Face(buyRect, PurpleFace, 40f);
        videoFace.GameObject.Name = "video";
        Icon(videoFace, "video", ScreenIcons.Video, Left, new Vector2(76f, 0f), 112f);
        Text(videoFace, "plus", "+3", Right, new Vector2(-110f, 0f), new Vector2(180f, 110f), 86f, outline: 8f);
        videoFace.GameObject.SetActive(false);
        buyRect.AddComponent<CanvasGroup>();
        var buy = buyRect.AddComponent<UIButton>();
        buy.OnClick += ui.OnClick_BuyBtn;
        ui.buyBtn = buy;
        buyRect.GameObject.SetActive(false);

        // The hints share the buttons' banner offset but sit 90 lower, at 194 against 284, so the
        // hand overlaps the lower part of its button. Move them together with the buttons.
        ui.tutReady = Hint(hud, "tutReady", new Vector2(330f, 150f + BannerClearance * 0.4f));
        ui.tutAddCharacter = Hint(hud, "tutAddCharacter", new Vector2(-150f, 150f + BannerClearance * 0.4f));

        // Anchored at 30% of the HUD's height instead of its bottom edge, so the hint moves with
        // the screen's proportions and needs no banner clearance.
        var attack = Centred(hud, "tutAttack", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900f, 340f));
        Caption(attack, "caption", "attack_hint", Top, new Vector2(0f, -50f), new Vector2(900f, 100f), 64f, outline: 7f);
        Pulse(Icon(attack, "hand", ScreenIcons.Hand, Center, new Vector2(0f, -50f), 170f), 0.5f);
        attack.GameObject.SetActive(false);
        ui.tutAttack = attack.GameObject;

        var next = Centred(hud, "nextLevel", Top, new Vector2(0f, -330f), new Vector2(420f, 100f));
        Image(next, Shade, 50f);
        Caption(next, "label", "next_level", Center, Vector2.Zero, new Vector2(380f, 80f), 60f);
        // Hidden until the manager shows it, yet already part of the top HUD list, because
        // ListTopHud runs after this method.
        next.GameObject.SetActive(false);
        ui.nextLevel = next.GameObject;
    }

    /// <summary>
    /// The icon itself is the hint: it carries the given name, pulses, and is returned switched off
    /// for the manager to show.
    /// </summary>
    static GameObject Hint(UiRect hud, string name, Vector2 pos)
    {
        var hand = Pulse(Icon(hud, name, ScreenIcons.Hand, Bottom, pos, 170f), 0.45f);
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    // ---- end of level ----

    static EndGameScreen BuildEndGameScreen(UiRect canvas)
    {
        var rect = canvas.CreateChild("EndGameScreen").Stretch();
        var screen = rect.AddComponent<EndGameScreen>();
        // The player sits on the screen's root, so the paths inside its clips start from here.
        // BuildMultiplier adds the arrow's clip to it further down.
        var animator = rect.AddComponent<ClipPlayer>();
        screen.animator = animator;

        var wait = rect.CreateChild("waitPopup").FillWindow();
        // Fully transparent but still a raycast target, so it swallows touches without changing
        // the picture.
        Image(wait, Color.Clear, raycast: true);
        screen.waitPopup = wait.GameObject;

        var bg = rect.CreateChild("bg").FillWindow();
        Image(bg, Color.FromHex(0x0B1328, 0.72f), raycast: true);
        screen.bg = bg.GameObject;

        // Made after the wait layer and the dimmed background, so the panel and its buttons lie
        // over both and receive touches first. The names "rewardPopup" and "panel" are part of the
        // arrow clip's path and must stay as they are.
        var popup = rect.CreateChild("rewardPopup").Stretch();
        screen.canvasGroup = popup.AddComponent<CanvasGroup>();
        screen.rewardPopup = popup.GameObject;
        var panel = Rect(popup, "panel", Center, Vector2.Zero, new Vector2(1000f, 1500f));
        screen.panel = panel.Transform;

        var victory = panel.CreateChild("victory").Stretch();
        var rays = Image(Centred(victory, "rays", Center, new Vector2(0f, 520f), new Vector2(980f, 980f)), Palette.Gold.WithAlpha(0.5f), 0f, ScreenIcons.Rays);
        rays.AddComponent<ScaleOnEnable>().time = 1.2f;
        // The array runs left, middle, right, and the screen gets it in that order, so changing
        // the order changes which star each index means.
        screen.stars = new[]
        {
            Icon(victory, "star_left", ScreenIcons.Star, Center, new Vector2(-200f, 610f), 120f),
            Icon(victory, "star_mid", ScreenIcons.Star, Center, new Vector2(0f, 660f), 160f),
            Icon(victory, "star_right", ScreenIcons.Star, Center, new Vector2(200f, 610f), 120f),
        };
        screen.victoryTitle = Caption(victory, "title", "victory", Center, new Vector2(0f, 470f), new Vector2(900f, 200f), 176f, Palette.Gold, outline: 13f).GameObject;
        // An army that fell before the last platform: the level counts, and the screen says what it kept.
        var saved = Caption(victory, "savedTitle", "progress_saved", Center, new Vector2(0f, 490f), new Vector2(940f, 160f), 120f, Palette.Gold, outline: 11f);
        saved.BestFit = true;
        saved.GameObject.SetActive(false);
        screen.savedTitle = saved.GameObject;
        screen.progressText = Text(victory, "progress", "", Center, new Vector2(0f, 385f), new Vector2(940f, 70f), 50f, outline: 5f);
        screen.progressText.BestFit = true;
        screen.progressText.GameObject.SetActive(false);
        screen.victory = victory.GameObject;

        // Covers the same area as the victory group, and neither is hidden here. The screen
        // receives both objects and has to leave just one of them active.
        var lose = panel.CreateChild("lose").Stretch();
        Caption(lose, "title", "defeat", Center, new Vector2(0f, 540f), new Vector2(900f, 200f), 176f, Color.FromHex(0xFF6B6B), outline: 13f);
        Caption(lose, "subtitle", "defeat_hint", Center, new Vector2(0f, 410f), new Vector2(900f, 80f), 58f, outline: 6f);
        screen.lose = lose.GameObject;

        screen.skinReward = BuildSkinReward(panel);

        var rewardRow = Centred(panel, "reward", Center, new Vector2(0f, -10f), new Vector2(700f, 170f));
        Icon(rewardRow, "coin", UiIcons.Coin, Center, new Vector2(-190f, 0f), 140f);
        screen.rewardTxt = Text(rewardRow, "rewardTxt", "+0", Center, new Vector2(90f, 0f), new Vector2(420f, 170f), 140f, align: TextAnchor.MiddleLeft, outline: 11f);

        // Passes the root's player along, because the arrow needs a clip there as well as the
        // picture made under the panel.
        BuildMultiplier(panel, animator);

        var video = Button3D(panel, "videoBtn", Center, new Vector2(0f, -410f), new Vector2(660f, 190f), GreenFace, GreenLip, out var videoFace, 48f);
        Icon(videoFace, "video", ScreenIcons.Video, Left, new Vector2(90f, 0f), 120f);
        screen.adRewardTxt = Text(videoFace, "adRewardTxt", "", Center, new Vector2(40f, 0f), new Vector2(340f, 130f), 96f, outline: 9f);
        Icon(videoFace, "coin", UiIcons.Coin, Right, new Vector2(-80f, 0f), 100f);
        video.OnClick += screen.OnClick_Video;

        var cont = Centred(panel, "continueBtn", Center, new Vector2(0f, -610f), new Vector2(420f, 120f));
        Image(cont, new Color(1f, 1f, 1f, 0.16f), 60f, raycast: true);
        Caption(cont, "label", "continue", Center, Vector2.Zero, new Vector2(380f, 100f), 70f, outline: 7f);
        cont.AddComponent<UIButton>().OnClick += screen.OnClick_Continue;

        // Hidden last, with its fields and buttons already wired, so showing the screen needs only
        // to activate this one object.
        rect.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Attaches a self-contained hero progress box to whichever panel is given and returns its
    /// component; the position is fixed, 210 above that panel's centre.
    /// </summary>
    internal static SkinRewardScreen BuildSkinReward(UiRect panel)
    {
        var rect = Centred(panel, "skinReward", Center, new Vector2(0f, 210f), new Vector2(860f, 280f));
        Image(rect, Shade, 44f);
        var skin = rect.AddComponent<SkinRewardScreen>();
        var bgIcon = Icon(rect, "processBg", ScreenIcons.Hero, Left, new Vector2(150f, 0f), 240f);
        // A ghost of the hero on the dark panel; the fill brings its colours in.
        bgIcon.Color = new Color(1f, 1f, 1f, 0.22f);
        skin.processBg = bgIcon;
        // Has the same sprite, anchor, position and size as the ghost behind it, so the coloured
        // part lines up as it fills. Change both together. At a fill of 0 only the ghost shows; at
        // 1 the ghost is fully covered.
        var fill = Icon(rect, "process", ScreenIcons.Hero, Left, new Vector2(150f, 0f), 240f);
        fill.FillMethod = ImageFillMethod.Vertical;
        fill.FillAmount = 0f;
        skin.process = fill;
        Caption(rect, "caption", "new_hero_progress", Center, new Vector2(130f, 70f), new Vector2(520f, 70f), 50f, outline: 5f);
        skin.processText = Text(rect, "processText", "0%", Center, new Vector2(130f, -40f), new Vector2(420f, 140f), 120f, Palette.Gold, outline: 10f);
        return skin;
    }

    /// <summary>The multiplier scale and its arrow, with the clip that swings the arrow and reports each zone it enters.</summary>
    static void BuildMultiplier(UiRect panel, ClipPlayer animator)
    {
        float total = 0f;
        // The widths add up to 900, so the bar is 920 wide with a margin of 10 at each end. The
        // same total goes to ArrowClip, which keeps the drawn zones and the reported ones in step.
        foreach (var z in MultiplierZones) total += z.Width;
        var bar = Centred(panel, "multiplier", Center, new Vector2(0f, -200f), new Vector2(total + 20f, 118f));
        Image(bar, Ink, 30f);
        float x = 10f;
        foreach (var (width, multiplier) in MultiplierZones)
        {
            // Shifting by 2 and narrowing by 4 leaves a gap of 4 between neighbours: the first
            // zone covers 12 to 128 and the second starts at 132. The arrow's clip ignores the
            // gaps and uses the full widths.
            var zone = Rect(bar, $"x{multiplier}", Left, new Vector2(x + 2f, 0f), new Vector2(width - 4f, 96f));
            Image(zone, ZoneColor(multiplier), 18f);
            Text(zone, "label", "x" + multiplier, Center, Vector2.Zero, new Vector2(width - 10f, 80f), 54f, outline: 6f);
            x += width;
        }
        // Anchored to the bar's centre, so its x counts from the middle of the scale, as the
        // clip's keys and zone edges do. It rests at the clip's first key and does not jump when
        // the clip starts.
        var arrow = Centred(bar, "arrow", Center, new Vector2(ArrowStart, ArrowHeight), new Vector2(96f, 96f));
        Image(arrow, Color.White, 0f, ScreenIcons.Pointer);
        animator.AddClip(ArrowClip(total));
    }

    /// <summary>
    /// The last case serves ×5, the highest zone, and would also colour any multiplier that is not
    /// listed above.
    /// </summary>
    static Color ZoneColor(int multiplier) => multiplier switch
    {
        2 => Color.FromHex(0xFF8A3D),
        3 => Color.FromHex(0xFFC83D),
        4 => Color.FromHex(0x9BE15D),
        _ => Color.FromHex(0x3DDC84),
    };

    /// <summary>
    /// The arrow runs right to the far end, back to the other end and home to its start at a steady speed; every time
    /// it crosses into another zone the clip reports that zone's multiplier.
    /// </summary>
    public static AnimationClip ArrowClip(float barWidth)
    {
        // Three legs of 690, 860 and 170 units, 1720 in all, take about 2.46 seconds at 700 units
        // a second. Ending where it began lets the loop restart without a jump.
        float[] points = { ArrowStart, ArrowReach, -ArrowReach, ArrowStart };
        float length = 0f;
        // The length is needed before the keys are written, because the clip is created with it
        // and event times are divided by it.
        for (int i = 1; i < points.Length; i++) length += MathF.Abs(points[i] - points[i - 1]) / ArrowSpeed;
        var clip = new AnimationClip(EndGameScreen.ArrowClip, length, loop: true);
        // The path goes by object names, starting at the screen's root. Renaming any of these four
        // objects breaks the link between the clip and the arrow.
        var curve = clip.AddCurve("rewardPopup/panel/multiplier/arrow", TransformProperty.LocalPosition);
        float t = 0f;
        curve.Key(0f, new Vector3(points[0], ArrowHeight, 0f));
        for (int i = 1; i < points.Length; i++)
        {
            float a = points[i - 1], b = points[i];
            float legStart = t;
            t += MathF.Abs(b - a) / ArrowSpeed;
            // Curve keys take seconds, while the events below take a fraction of the clip's
            // length; mixing up the two would put the reports out of step with the arrow.
            curve.Key(t, new Vector3(b, ArrowHeight, 0f));
            // Zone edges crossed on this leg, in the order the arrow meets them.
            float edge = -barWidth / 2f;
            // Stops one short of the last zone, whose right edge is the end of the bar and leads
            // into no other zone. With the present widths the edges are -330, -190, -50, 50, 190
            // and 330.
            for (int z = 0; z < MultiplierZones.Length - 1; z++)
            {
                edge += MultiplierZones[z].Width;
                // An edge exactly at the end of a leg counts and one at its start does not, so an
                // edge lying on a turning point is not reported by both legs. The first leg
                // crosses five edges, the second six and the last one.
                bool crosses = (a < edge && edge <= b) || (b <= edge && edge < a);
                if (!crosses) continue;
                // Edge z lies between zones z and z + 1, so moving right enters the later zone and
                // moving left the earlier one. Crossing 190 reports ×3 on the way right and ×4 on
                // the way back.
                int entered = b > a ? MultiplierZones[z + 1].Multiplier : MultiplierZones[z].Multiplier;
                // The arrow starts at -260 and meets the edge at -190 after 70 / 700 = 0.1
                // seconds, where it reports ×4. On the leftward leg the edges are still visited
                // from left to right, so the events are added latest first; each carries its own
                // time.
                float at = legStart + MathF.Abs(edge - a) / ArrowSpeed;
                clip.AddEvent(at / length, EndGameScreen.RotateEvent, entered);
            }
        }
        return clip;
    }

    // ---- waiting overlay and no-connection popup ----

    static GameObject BuildWaiting(UiRect canvas)
    {
        // Fills the window and takes raycasts, so nothing underneath can be pressed while the
        // overlay shows.
        var rect = canvas.CreateChild("waitingBg").FillWindow();
        Image(rect, Color.FromHex(0x0B1328, 0.6f), raycast: true);
        for (int i = 0; i < 3; i++)
        {
            var dot = Icon(rect, $"dot_{i}", ScreenIcons.Glow, Center, new Vector2(-90f + 90f * i, 60f), 90f);
            // The dots get times of 0.3, 0.42 and 0.54 seconds, so they drift apart instead of
            // pulsing as one.
            dot.AddComponent<ScaleOnEnable>().time = 0.3f + 0.12f * i;
        }
        Caption(rect, "caption", "connecting", Center, new Vector2(0f, -60f), new Vector2(800f, 90f), 62f, outline: 6f);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Uses BasePopup directly, since the only action it needs is closing. Unlike the offer cards
    /// it has no cross, so the retry button is the one control wired here.
    /// </summary>
    static BasePopup BuildInternetPopup(UiRect canvas)
    {
        var rect = canvas.CreateChild("internet").Stretch();
        var popup = rect.AddComponent<BasePopup>();
        var dim = rect.CreateChild("backgound").FillWindow();
        popup.backgound = Image(dim, Color.FromHex(0x000000, 0.5f), raycast: true);

        var card = Centred(rect, "popup", Center, Vector2.Zero, new Vector2(860f, 760f));
        Image(card, Color.FromHex(0xC9D3E3), 56f);
        var face = card.CreateChild("face").Stretch();
        face.OffsetMin = new Vector2(0f, 16f);
        Image(face, Color.White, 56f);
        var band = face.CreateChild("band");
        // Pinned to the face's top edge over its full width, with the offsets below setting a
        // height of 150, the same as on the offer cards.
        band.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        band.OffsetMin = new Vector2(0f, -150f);
        band.OffsetMax = Vector2.Zero;
        Image(band, Palette.ButtonBlue, 56f);
        Caption(band, "title", "no_connection", Center, Vector2.Zero, new Vector2(760f, 110f), 76f, outline: 8f);
        Icon(face, "wifi", ScreenIcons.WifiOff, Center, new Vector2(0f, 90f), 220f);
        Caption(face, "message", "check_connection", Center, new Vector2(0f, -80f), new Vector2(760f, 80f), 52f, Color.FromHex(0x4A5A78), outline: 0f);
        var retry = Button3D(face, "retry", Bottom, new Vector2(0f, 120f), new Vector2(440f, 150f), GreenFace, GreenLip, out var retryFace);
        Caption(retryFace, "label", "retry", Center, Vector2.Zero, new Vector2(400f, 120f), 76f, outline: 8f);
        // Retry runs the popup's ordinary close handler; no connection check is started from this
        // click here.
        retry.OnClick += popup.OnClick_Close;
        // The base popup gets the card and the backdrop as separate fields, so both must be set
        // before the popup is first opened.
        popup.popup = card.Transform;
        rect.GameObject.SetActive(false);
        return popup;
    }
}
