/*
 * Builds the gift popup, the support popup and the layer of flying coins. Both popups go through
 * OfferCard, which makes the backdrop, card and close button and fills in the shared popup fields,
 * then add a picture with OfferPicture, their own text and a claim button. Each popup is returned
 * hidden with its click handlers already wired, while the coin layer stays active and only its
 * coins are hidden. Build makes the coin layer after the top bar, because the coins take their
 * target from it.
 */
using System.Numerics;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>The endgame's offers: the gift popup, the support popup, and the coins that fly into the gold counter.</summary>
public static partial class ScreensBuilder
{
    public const int FlyingCoinPictures = 16;
    static readonly Color OfferBand = Color.FromHex(0xFF8A3D);

    /// <summary>A layer over the HUD with the coin pictures, flying into the top bar's coin.</summary>
    static CoinFlyUI BuildCoinFly(UiRect hud, TopbarIngame? topbar)
    {
        var rect = hud.CreateChild("coinFly").Stretch();
        var fly = rect.AddComponent<CoinFlyUI>();
        // Finds the coin by name beside the amount in the pill that GoldPill made, so renaming
        // that icon or moving the amount out of the pill loses the target. If the bar, its text or
        // the coin is missing, the chain ends in null.
        fly.target = topbar?.goldText?.Rect.ParentRect?.Transform.Find("coin")?.GameObject.GetComponent<UiRect>();
        for (int i = 0; i < FlyingCoinPictures; i++)
        {
            // A zero anchor makes the coin's position count from the layer's bottom-left corner,
            // and the centre pivot set next puts the middle of the picture on that point.
            var coin = Rect(rect, $"coin_{i}", Vector2.Zero, Vector2.Zero, new Vector2(66f, 66f));
            coin.Pivot = Center;
            Image(coin, Color.White, 0f, UiIcons.Coin);
            coin.GameObject.SetActive(false);
            fly.coins.Add(coin);
        }
        return fly;
    }

    static GiftBoxPopup BuildGiftBoxPopup(UiRect canvas)
    {
        var rect = canvas.CreateChild("boxPopup").Stretch();
        var popup = rect.AddComponent<GiftBoxPopup>();
        var face = OfferCard(rect, popup, new Vector2(860f, 980f), OfferBand, "gift_title");

        OfferPicture(face, OfferIcons.Gift, new Vector2(0f, 190f));
        var reward = Centred(face, "reward", Center, new Vector2(0f, -90f), new Vector2(760f, 150f));
        Image(reward, Color.FromHex(0xEEF2F8), 60f);
        Icon(reward, "coin", UiIcons.Coin, Center, new Vector2(-250f, 0f), 110f);
        popup.coinText = Text(reward, "coinText", "0", Center, new Vector2(-90f, 0f), new Vector2(220f, 120f), 100f, Palette.Gold, TextAnchor.MiddleLeft, 9f);
        popup.characterImg = Icon(reward, "characterImg", ScreenIcons.Hero, Center, new Vector2(150f, 4f), 120f);
        popup.characterImg.Color = Palette.Player;
        Text(reward, "units", "×3", Center, new Vector2(270f, 0f), new Vector2(140f, 110f), 84f, outline: 8f);

        // Child 0 the free face, child 1 the video face: the popup shows the one its offer needs.
        var get = Centred(face, "getBtn", Bottom, new Vector2(0f, 140f), new Vector2(560f, 180f));
        // Button3D makes a single face, so this button is put together by hand: one dark base that
        // takes the touches, with two faces stacked over it.
        Image(get, Color.FromHex(0x1A2747), 44f, raycast: true);
        var free = Face(get, GreenFace, 44f);
        free.GameObject.Name = "free";
        UiKit.Caption(Text(free, "label", "", Center, Vector2.Zero, new Vector2(500f, 130f), 84f, outline: 8f), "claim_free");
        var video = Face(get, PurpleFace, 44f);
        video.GameObject.Name = "video";
        // The icon ends at 90 + 58 = 148 from the left of the 560-wide button and the label's box
        // starts at 280 + 50 - 170 = 160, so a long translation shrinks in its box instead of
        // running under the icon.
        Icon(video, "video", ScreenIcons.Video, Left, new Vector2(90f, 0f), 116f);
        UiKit.Caption(Text(video, "label", "", Center, new Vector2(50f, 0f), new Vector2(340f, 130f), 84f, outline: 8f), "claim");
        video.GameObject.SetActive(false);
        get.AddComponent<UIButton>().OnClick += popup.OnClick_Get;
        popup.freeFace = free.GameObject;
        popup.videoFace = video.GameObject;

        rect.GameObject.SetActive(false);
        return popup;
    }

    static SupportPopup BuildSupportPopup(UiRect canvas)
    {
        var rect = canvas.CreateChild("supportPopup").Stretch();
        var popup = rect.AddComponent<SupportPopup>();
        var face = OfferCard(rect, popup, new Vector2(860f, 1000f), Palette.ButtonBlue, "support_title");

        OfferPicture(face, OfferIcons.Jet, new Vector2(0f, 200f));
        UiKit.Caption(Text(face, "message", "", Center, new Vector2(0f, -70f), new Vector2(760f, 90f), 52f, Color.FromHex(0x4A5A78), outline: 0f), "support_text");
        var get = Button3D(face, "getBtn", Bottom, new Vector2(0f, 140f), new Vector2(560f, 180f), PurpleFace, PurpleLip, out var getFace, 44f);
        Icon(getFace, "video", ScreenIcons.Video, Left, new Vector2(90f, 0f), 116f);
        UiKit.Caption(Text(getFace, "label", "", Center, new Vector2(50f, 0f), new Vector2(340f, 130f), 84f, outline: 8f), "call_in");
        get.OnClick += popup.OnClick_Get;

        rect.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>The dimming backdrop and the card with its coloured title band and close button; returns the card's face.</summary>
    static UiRect OfferCard(UiRect rect, Orvane.UI.BasePopup popup, Vector2 size, Color band, string titleKey)
    {
        var dim = rect.CreateChild("backgound").FillWindow();
        // Taking raycasts here keeps touches from reaching the screens below. No click is wired to
        // the backdrop, only to the cross.
        popup.backgound = Image(dim, Color.FromHex(0x000000, 0.5f), raycast: true);

        var card = Centred(rect, "popup", Center, Vector2.Zero, size);
        Image(card, Color.FromHex(0xC9D3E3), 56f);
        var face = card.CreateChild("face").Stretch();
        face.OffsetMin = new Vector2(0f, 16f);
        Image(face, Color.White, 56f);
        var top = face.CreateChild("band");
        top.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        // Anchored along the face's top edge, the band is 150 high on a card of any size.
        top.OffsetMin = new Vector2(0f, -150f);
        top.OffsetMax = Vector2.Zero;
        Image(top, band, 56f);
        UiKit.Caption(Text(top, "title", "", Center, Vector2.Zero, new Vector2(620f, 110f), 80f, outline: 8f), titleKey);

        // The same painted cross as the settings' close: the game's faces carry no cross glyph.
        var close = Centred(card, "closeBtn", TopRight, new Vector2(-10f, -10f), new Vector2(120f, 120f));
        // The cross hangs on the card after the face, so it draws over the band; centred 10 in
        // from the corner, its 120 square reaches 50 past the card on both sides.
        Image(close, Color.White, 0f, SettingsIcons.Close, raycast: true);
        close.AddComponent<UIButton>().OnClick += popup.OnClick_Close;
        popup.popup = card.Transform;
        return face;
    }

    /// <summary>An offer's picture on slowly pulsing rays.</summary>
    static void OfferPicture(UiRect face, Sprite picture, Vector2 at)
    {
        // The rays are made first so the picture lies over them, and the different times, 1.1 and
        // 0.8, keep the two from pulsing in step.
        var rays = Image(Centred(face, "rays", Center, at, new Vector2(520f, 520f)), Palette.Gold.WithAlpha(0.55f), 0f, ScreenIcons.Rays);
        rays.AddComponent<ScaleOnEnable>().time = 1.1f;
        Pulse(Icon(face, "picture", picture, Center, at, 300f), 0.8f);
    }
}
