/*
 * Assembles the settings and pause popups in code. Each is a root under the given canvas, holding
 * a half-transparent black backdrop and a card, with a component on the root whose methods the
 * buttons call. Build and BuildPause get the card from Card and put their controls on the face it
 * returns; Build also uses Row and Switch for the two toggles and BuildPrivacy for the text laid
 * over them. A root is switched off just before it is returned, so the caller receives a popup
 * that is wired up but hidden.
 */
using System.Numerics;
using Orvane.UI;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Content.ScreensBuilder;

namespace Troopway.Content;

/// <summary>The settings popup in the style of the game's other popups: a card with the two switches and the privacy button, and the privacy text over it.</summary>
public static class SettingsPopupBuilder
{
    static readonly Color CardLipColor = Color.FromHex(0xC9D3E3);
    static readonly Color RowColor = Color.FromHex(0xE9EFF7);
    static readonly Color SwitchOn = Color.FromHex(0x2DBE6C), SwitchOff = Color.FromHex(0x9AA7B5);
    static readonly Color Dark = Color.FromHex(0x33415C);

    /// <summary>
    /// Creates the parts from back to front: the backdrop, then the card, and the privacy popup
    /// last, so that its text lies over the settings.
    /// </summary>
    public static PopupSetting Build(UiRect canvas)
    {
        var rect = canvas.CreateChild("popupSetting").Stretch();
        var settings = rect.AddComponent<PopupSetting>();
        settings.canvasGroup = rect.AddComponent<CanvasGroup>();
        Image(rect.CreateChild("backgound").FillWindow(), Color.FromHex(0x000000, 0.5f), raycast: true);

        var face = Card(rect, "popup", new Vector2(880f, 860f), "settings", out var card);
        // The component gets the card rather than the face, because the lip, the face and the
        // close button all hang under the card and have to act as one.
        settings.popup = card.GameObject;
        var close = Centred(card, "close", TopRight, new Vector2(-20f, -20f), new Vector2(120f, 120f));
        Image(close, Color.White, 0f, SettingsIcons.Close, raycast: true);
        close.AddComponent<troopway.util.UIButton>().OnClick += settings.Close;

        // The rows are 160 high with centres 190 apart (150 and -40), which leaves a gap of 30.
        // The click goes to the row's button, while both switch pictures go to the component,
        // which needs the pair to show either state.
        var sound = Row(face, "sound", 150f, SettingsIcons.Speaker, "sound", out var soundOn, out var soundOff);
        sound.OnClick += settings.TurnSound;
        settings.soundToggle = soundOn;
        settings.soundOffButton = soundOff;
        var vibration = Row(face, "vibration", -40f, SettingsIcons.Vibration, "vibration", out var vibrationOn, out var vibrationOff);
        vibration.OnClick += settings.TurnVibration;
        settings.vibrationToggle = vibrationOn;
        settings.vibartionOffButton = vibrationOff;

        var privacy = Button3D(face, "privacy", Bottom, new Vector2(0f, 90f), new Vector2(620f, 140f), CardFace, CardLip, out var privacyFace, 44f);
        Icon(privacyFace, "padlock", SettingsIcons.Padlock, Left, new Vector2(70f, 0f), 92f);
        // Shifted 40 to the right of the middle to make room for the padlock at the left end.
        Caption(privacyFace, "label", "privacy", Center, new Vector2(40f, 0f), new Vector2(460f, 100f), 60f, outline: 6f);
        privacy.OnClick += settings.PrivacyPolicy;

        settings.privacyPopup = BuildPrivacy(rect);
        rect.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>The pause popup: the settings' card with resume, settings and quit, one under the other.</summary>
    public static PopupPause BuildPause(UiRect canvas)
    {
        var rect = canvas.CreateChild("popupPause").Stretch();
        var pause = rect.AddComponent<PopupPause>();
        pause.timeShow = 0.25f;
        pause.backgound = Image(rect.CreateChild("backgound").Stretch(), Color.FromHex(0x000000, 0.5f), raycast: true);
        var face = Card(rect, "popup", new Vector2(820f, 900f), "paused", out var card);
        pause.popup = card.Transform;
        // The three buttons are 150 high and their centres step down by 190 (140, -50, -240), so
        // 40 stays free between them. Another button should keep that step, and the card would
        // have to grow with it.
        var resume = Button3D(face, "resume", Center, new Vector2(0f, 140f), new Vector2(600f, 150f), GreenFace, GreenLip, out var resumeFace);
        Caption(resumeFace, "label", "resume", Center, Vector2.Zero, new Vector2(540f, 110f), 72f, outline: 8f);
        resume.OnClick += pause.Resume;
        var settings = Button3D(face, "settings", Center, new Vector2(0f, -50f), new Vector2(600f, 150f), CardFace, CardLip, out var settingsFace);
        Icon(settingsFace, "gear", ScreenIcons.Gear, Left, new Vector2(70f, 0f), 90f);
        Caption(settingsFace, "label", "settings", Center, new Vector2(40f, 0f), new Vector2(420f, 110f), 64f, outline: 7f);
        settings.OnClick += pause.Settings;
        var quit = Button3D(face, "quit", Center, new Vector2(0f, -240f), new Vector2(600f, 150f), Color.FromHex(0xE5534B), Color.FromHex(0xA3312B), out var quitFace);
        Caption(quitFace, "label", "quit", Center, Vector2.Zero, new Vector2(540f, 110f), 64f, outline: 7f);
        quit.OnClick += pause.Quit;
        rect.GameObject.SetActive(false);
        return pause;
    }

    /// <summary>A popup card: a lip under a white face with a blue title band; returns the face.</summary>
    internal static UiRect Card(UiRect parent, string name, Vector2 size, string titleKey, out UiRect card)
    {
        card = Centred(parent, name, Center, Vector2.Zero, size);
        // The card takes raycasts itself, so a tap between two controls lands on the card and not
        // on the backdrop behind it.
        Image(card, CardLipColor, 56f, raycast: true);
        var face = card.CreateChild("face").Stretch();
        // Raising the lower edge by 16 leaves that strip of the lip showing. The face is therefore
        // 16 shorter than the card (844 on the 860 card), and controls placed on it are measured
        // from the face.
        face.OffsetMin = new Vector2(0f, 16f);
        Image(face, Color.White, 56f);
        var band = face.CreateChild("band");
        // Pinned to the top edge at full width; the offsets below then give a band 160 high
        // whatever the size of the card.
        band.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        band.OffsetMin = new Vector2(0f, -160f);
        band.OffsetMax = Vector2.Zero;
        Image(band, Palette.ButtonBlue, 56f);
        // Leaves 130 free on each side, so the title keeps clear of the corner where settings has
        // its close button: 880 - 260 = 620.
        Caption(band, "title", titleKey, Center, Vector2.Zero, new Vector2(size.X - 260f, 120f), 86f, outline: 8f);
        return face;
    }

    /// <summary>One switch row: its picture, its caption and a switch that shows the on or the off picture; the whole row is the button.</summary>
    static troopway.util.UIButton Row(UiRect face, string name, float y, Sprite icon, string captionKey, out UiImage on, out UiImage off)
    {
        var row = Centred(face, name, Center, new Vector2(0f, y), new Vector2(760f, 160f));
        Image(row, RowColor, 40f, raycast: true);
        var badge = Centred(row, "badge", Left, new Vector2(80f, 0f), new Vector2(120f, 120f));
        Image(badge, Palette.ButtonBlue, 60f);
        Icon(badge, "icon", icon, Center, Vector2.Zero, 96f);
        Caption(row, "label", captionKey, Left, new Vector2(330f, 0f), new Vector2(330f, 100f), 62f, Dark, TextAnchor.MiddleLeft, 0f);
        // Both pictures occupy the same spot, so only one may be visible at a time. Neither is
        // hidden here; whoever receives the pair has to choose.
        on = Switch(row, "on", SwitchOn, knobRight: true);
        off = Switch(row, "off", SwitchOff, knobRight: false);
        var button = row.AddComponent<troopway.util.UIButton>();
        return button;
    }

    /// <summary>
    /// Draws a pill with a round knob: 46 is half the track's height of 92, and 38 is half the
    /// knob's 76. The knob's centre lies 46 from the end of the track, which leaves 46 - 38 = 8
    /// beside it, the same as above and below it.
    /// </summary>
    static UiImage Switch(UiRect row, string name, Color color, bool knobRight)
    {
        var track = Centred(row, name, Right, new Vector2(-110f, 0f), new Vector2(170f, 92f));
        var image = Image(track, color, 46f);
        var knob = Centred(track, "knob", knobRight ? Right : Left, new Vector2(knobRight ? -46f : 46f, 0f), new Vector2(76f, 76f));
        Image(knob, Color.White, 38f);
        return image;
    }

    /// <summary>The privacy text shipped with the game, in the device's language, over the settings.</summary>
    static BasePopup BuildPrivacy(UiRect settings)
    {
        var rect = settings.CreateChild("privacyPopup").Stretch();
        var popup = rect.AddComponent<BasePopup>();
        popup.backgound = Image(rect.CreateChild("backgound").FillWindow(), Color.FromHex(0x000000, 0.5f), raycast: true);
        var face = Card(rect, "popup", new Vector2(940f, 1360f), "privacy", out var card);
        popup.popup = card.Transform;
        // The face is 1344 high, so the title band ends 672 - 160 = 512 above its centre. A text
        // box 900 high and raised by 60 reaches up to 510, just under the band.
        var text = Caption(face, "text", "privacy_text", Center, new Vector2(0f, 60f), new Vector2(800f, 900f), 50f, Dark, TextAnchor.MiddleCenter, 0f);
        // The length of the text depends on the language, so it may wrap and has a smallest size
        // of 26 below its normal 50.
        text.WrapLines = true;
        text.MinFontSize = 26f;
        text.LineSpacing = 1.1f;
        var ok = Button3D(face, "ok", Bottom, new Vector2(0f, 110f), new Vector2(420f, 140f), GreenFace, GreenLip, out var okFace);
        Caption(okFace, "label", "ok", Center, Vector2.Zero, new Vector2(380f, 110f), 70f, outline: 7f);
        // Bound to this popup's own component, so it closes the privacy text and not the settings
        // under it.
        ok.OnClick += popup.OnClick_Close;
        rect.GameObject.SetActive(false);
        return popup;
    }
}
