using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Content.ScreensBuilder;

namespace Troopway.Content;

/// <summary>The upgrade tutorial over the main menu: a dimming layer, the caption, a pointing hand and the attack upgrade lifted above it all.</summary>
public static class TutorialBuilder
{
    static readonly Color Dim = Color.FromHex(0x050B1A, 0.72f);

    public static TutorialScreen Build(UiRect hud, MainMenuScreen menu)
    {
        var rect = hud.CreateChild("TutorialScreen").Stretch();
        var tutorial = rect.AddComponent<TutorialScreen>();
        // The dimming layer takes every touch but the lifted button's.
        Image(rect.CreateChild("dim").FillWindow(), Dim, raycast: true);
        // Above the upgrade cards (their tops stand at about 600), and the hand over the lifted card, clear of the banner.
        var caption = Caption(rect, "caption", "upgrade_tutorial", Bottom, new Vector2(0f, 790f), new Vector2(960f, 200f), 84f, outline: 9f);
        caption.WrapLines = true;
        var hand = Pulse(Icon(rect, "hand", ScreenIcons.Hand, Bottom, new Vector2(-230f, 290f), 190f), 0.45f);
        tutorial.hand = hand.Transform;
        var button = menu.atkUpgrade.btn;
        if (button != null)
        {
            tutorial.buttonTarget = button.Transform;
            button.OnClick += tutorial.OnClick;
        }
        rect.GameObject.SetActive(false);
        return tutorial;
    }

    /// <summary>The same kind of overlay over the defence upgrade; nothing in the game shows it.</summary>
    public static PowerUpTutorial BuildPowerUp(UiRect hud, MainMenuScreen menu)
    {
        var rect = hud.CreateChild("PowerUpTutorial").Stretch();
        var tutorial = rect.AddComponent<PowerUpTutorial>();
        Image(rect.CreateChild("dim").FillWindow(), Dim, raycast: true);
        Pulse(Icon(rect, "hand", ScreenIcons.Hand, Bottom, new Vector2(90f, 150f), 190f), 0.45f);
        tutorial.buttonTarget = menu.defendUpgrade.btn?.Transform;
        rect.GameObject.SetActive(false);
        return tutorial;
    }
}
