/*
 * Builds the rating card under a given root: a dim layer that catches taps, a titled card, five
 * stars and a "not now" button. Build attaches no click handlers and keeps no state; it returns
 * the buttons and star pictures in ReviewCardParts, along with white and the grey the stars start
 * in.
 */
using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.UI;
using static Troopway.Content.ScreensBuilder;

namespace Troopway.Content;

/// <summary>The rating card in the look of the game's popups: the settings' card with its title band, the painted stars and a chunky "not now" button.</summary>
public static class ReviewCardBuilder
{
    static readonly Color Dark = Color.FromHex(0x33415C);
    static readonly Color StarOff = Color.FromHex(0x8A93A6);

    public static ReviewCardParts Build(UiRect root)
    {
        Image(root.CreateChild("dim").FillWindow(), Color.FromHex(0x000000, 0.5f), raycast: true);
        var face = SettingsPopupBuilder.Card(root, "card", new Vector2(900f, 760f), "review_title", out var card);
        var subtitle = Caption(face, "subtitle", "review_subtitle", Center, new Vector2(0f, 150f), new Vector2(800f, 110f), 54f, Dark, TextAnchor.MiddleCenter, 0f);
        subtitle.WrapLines = true;

        var stars = new Button[5];
        var pictures = new UiImage[5];
        for (int i = 0; i < 5; i++)
        {
            // The centres run from -300 to 300 in steps of 150, so stars 140 wide stay 10 apart.
            var star = Centred(face, $"star_{i + 1}", Center, new Vector2(-300f + 150f * i, -10f), new Vector2(140f, 140f));
            // An invisible image makes the full square tappable, not just the star's shape.
            Image(star, Color.Clear, 0f, raycast: true);
            var picture = Image(star.CreateChild("glyph").Stretch(), StarOff, 0f, ScreenIcons.Star);
            picture.PreserveAspect = true;
            // Both arrays use the same index: entry i belongs to star i + 1.
            pictures[i] = picture;
            stars[i] = star.AddComponent<troopway.util.UIButton>();
        }

        var notNow = Button3D(face, "not_now", Bottom, new Vector2(0f, 100f), new Vector2(460f, 140f), CardFace, CardLip, out var notNowFace, 44f);
        Caption(notNowFace, "label", "not_now", Center, Vector2.Zero, new Vector2(420f, 110f), 62f, outline: 7f);
        return new ReviewCardParts(card, stars, pictures, notNow, Color.White, StarOff);
    }
}
