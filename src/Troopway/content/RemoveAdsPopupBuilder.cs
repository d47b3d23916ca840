/*
 * Assembles the remove-ads popup under a canvas and ties it to a RemoveAdsPopup component. Build
 * lays a dim layer and a card, then has Step create three screens that fill the same card face,
 * and stores their objects in the component's offer, confirm and thanks fields. It switches none
 * of the three off itself, so choosing the visible one is left to the component. Clicks go to the
 * component's handlers, and the popup is returned inactive.
 */
using System.Numerics;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>Builds the remove-ads offer: a card with the offer, the store's confirmation and the thanks, one shown at a time.</summary>
public static class RemoveAdsPopupBuilder
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Color Ink = Color.FromHex(0x2A3550);
    static readonly Color Green = Color.FromHex(0x3DDC84), GreenLip = Color.FromHex(0x1E9E56);
    static readonly Color Grey = Color.FromHex(0xB7C1D3), GreyLip = Color.FromHex(0x7F8BA3);

    public static RemoveAdsPopup Build(UiRect canvas, MainMenuScreen? menu)
    {
        var rect = canvas.CreateChild("removeAdsPopup").Stretch();
        var popup = rect.AddComponent<RemoveAdsPopup>();
        popup.menu = menu;
        var dim = rect.CreateChild("backgound").FillWindow();
        var dimImage = dim.AddComponent<UiImage>();
        dimImage.Color = Color.FromHex(0x000000, 0.5f);
        popup.backgound = dimImage;

        var card = rect.CreateChild("popup").Place(Center, Vector2.Zero, new Vector2(880f, 1000f));
        card.Pivot = Center;
        var lip = card.AddComponent<UiImage>();
        lip.Color = Color.FromHex(0xC9D3E3);
        lip.CornerRadius = 56f;
        var face = card.CreateChild("face").Stretch();
        // Raising the bottom edge by 16 lets the card's own darker image show below as a lip: the
        // 1000 high card gets a face 984 high.
        face.OffsetMin = new Vector2(0f, 16f);
        var faceImage = face.AddComponent<UiImage>();
        faceImage.Color = Color.White;
        faceImage.CornerRadius = 56f;
        faceImage.RaycastTarget = true;
        popup.popup = card.Transform;

        popup.offer = Step(face, "offer", AdCaptions.RemoveAdsTitle, AdCaptions.RemoveAdsBody, out var offer);
        // Icon and price share the row at height 128. Measured from their centred pivots the icon
        // spans -265 to -75 and the price -50 to 290, which leaves 25 between them; widening
        // either one means moving the other.
        var icon = offer.CreateChild("icon").Place(Center, new Vector2(-170f, 128f), new Vector2(190f, 190f));
        icon.Pivot = Center;
        var iconImage = icon.AddComponent<UiImage>();
        iconImage.Sprite = ScreenIcons.NoAds;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var price = UiKit.Label(offer, "price", AdCaptions.Price, Center, new Vector2(120f, 128f), new Vector2(340f, 150f), 110f, Palette.Gold, outline: 8f);
        price.Rect.Pivot = Center;
        // Positions are button centres above the bottom edge: this one covers 150 to 300 and the
        // small one below it 25 to 135, so 15 stays free between them.
        Button(offer, "buy", AdCaptions.RemoveAdsBuy, new Vector2(0f, 225f), Green, GreenLip).OnClick += popup.OnClick_Buy;
        Button(offer, "notNow", AdCaptions.RemoveAdsNotNow, new Vector2(0f, 80f), Grey, GreyLip, small: true).OnClick += popup.OnClick_Close;

        popup.confirm = Step(face, "confirm", AdCaptions.ConfirmTitle, AdCaptions.ConfirmBody, out var confirm, messageY: 60f);
        Button(confirm, "confirmBtn", AdCaptions.Confirm, new Vector2(0f, 225f), Green, GreenLip).OnClick += popup.OnClick_Confirm;
        // Shares its handler with the offer's "not now", so a change to OnClick_Close affects both
        // steps.
        Button(confirm, "cancel", AdCaptions.Cancel, new Vector2(0f, 80f), Grey, GreyLip, small: true).OnClick += popup.OnClick_Close;

        // This step is only a title and a message, so its rect is not needed for adding children.
        popup.thanks = Step(face, "thanks", AdCaptions.RemoveAdsTitle, AdCaptions.Purchased, out _, messageY: 0f);

        rect.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Returns the object to switch on and off, and hands out the rect that takes the step's own
    /// children. The default messageY fits the offer: a 160 high message centred at -92 reaches up
    /// to -12, clear of the icon, whose lower edge is at 33. Steps without that row pass a higher
    /// position.
    /// </summary>
    static GameObject Step(UiRect face, string name, string titleKey, string bodyKey, out UiRect step, float messageY = -92f)
    {
        step = face.CreateChild(name).Stretch();
        var band = step.CreateChild("band");
        // Anchored to the full width of the top edge, so the offsets of -150 and 0 make a band 150
        // high whatever the width of the face.
        band.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        band.OffsetMin = new Vector2(0f, -150f);
        band.OffsetMax = Vector2.Zero;
        var bandImage = band.AddComponent<UiImage>();
        bandImage.Color = Palette.ButtonBlue;
        bandImage.CornerRadius = 56f;
        bandImage.RaycastTarget = false;
        var t = UiKit.CaptionLabel(band, "title", titleKey, Center, Vector2.Zero, new Vector2(760f, 110f), 76f, Palette.TextLight, outline: 8f);
        t.Rect.Pivot = Center;
        t.BestFit = true;
        var b = UiKit.CaptionLabel(step, "message", bodyKey, Center, new Vector2(0f, messageY), new Vector2(780f, 160f), 46f, Ink, outline: 0f);
        b.Rect.Pivot = Center;
        b.WrapLines = true;
        return step.GameObject;
    }

    static UIButton Button(UiRect parent, string name, string captionKey, Vector2 pos, Color face, Color lip, bool small = false)
    {
        var size = small ? new Vector2(360f, 110f) : new Vector2(460f, 150f);
        var rect = parent.CreateChild(name).Place(Bottom, pos, size);
        rect.Pivot = Center;
        var back = rect.AddComponent<UiImage>();
        back.Color = lip;
        // The radius follows the height, 45 for the large button and 33 for the small one, and the
        // face below repeats it so that both outlines match.
        back.CornerRadius = size.Y * 0.3f;
        var top = rect.CreateChild("face").Stretch();
        top.OffsetMin = new Vector2(0f, 10f);
        var topImage = top.AddComponent<UiImage>();
        topImage.Color = face;
        topImage.CornerRadius = size.Y * 0.3f;
        // The face covers most of the button, so it lets hits through to the back image, which
        // sits on the object carrying the UIButton.
        topImage.RaycastTarget = false;
        var text = UiKit.CaptionLabel(top, "label", captionKey, Center, Vector2.Zero, size - new Vector2(40f, 30f), small ? 54f : 72f, Palette.TextLight, outline: small ? 5f : 8f);
        text.Rect.Pivot = Center;
        text.BestFit = true;
        return rect.AddComponent<UIButton>();
    }
}
