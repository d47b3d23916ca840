/*
 * Lays out the reward screen in code and hands its parts to a RewardScreen component, which Build
 * returns still inactive. Build makes the root, the grid, the row of held keys and the two
 * buttons, and stores in the screen's fields the objects it must reach later. Box does the same
 * for one BoxItem, and the boxes share a single clip from IdleWobble. Clicks go to handlers on
 * RewardScreen and BoxItem, so the layout here holds no rules of play and keeps no state once
 * Build returns.
 */
using System.Numerics;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.UI;
using static Troopway.Content.ScreensBuilder;

namespace Troopway.Content;

/// <summary>
/// Builds the key chest: nine boxes in a grid on a dark backdrop, the keys still held, the video button for two more
/// keys and the leave button. The top bar (gold and keys) is drawn over it.
/// </summary>
public static class KeyChestBuilder
{
    public const int Columns = 3, Rows = 3;
    public const float BoxSize = 280f, BoxGap = 24f;
    /// <summary>
    /// The name the clip is registered under; code that plays the idle by name has to use this
    /// constant.
    /// </summary>
    public const string IdleClip = "box_idle";

    static readonly Color Backdrop = Color.FromHex(0x0B1328, 0.9f);
    static readonly Color TileBack = Color.FromHex(0x16254A);
    static readonly Color TileFace = Color.FromHex(0x2B4A8A);

    public static RewardScreen Build(UiRect canvas)
    {
        var rect = canvas.CreateChild("RewardScreen").Stretch();
        // Switched off before the component is added, so the fields below are filled while the
        // screen is inactive. Build does not switch it on again; that is left to the caller.
        rect.GameObject.SetActive(false);
        var screen = rect.AddComponent<RewardScreen>();
        Image(rect.CreateChild("bg").FillWindow(), Backdrop, raycast: true);
        var glow = Image(Centred(rect, "rays", Center, new Vector2(0f, 140f), new Vector2(1300f, 1300f)), Palette.Gold.WithAlpha(0.22f), 0f, ScreenIcons.Rays);
        glow.AddComponent<ScaleOnEnable>().time = 1.4f;

        Caption(rect, "title", "chest_title", Top, new Vector2(0f, -260f), new Vector2(900f, 170f), 132f, Palette.Gold, outline: 12f);
        Caption(rect, "hint", "chest_hint", Top, new Vector2(0f, -370f), new Vector2(900f, 80f), 54f, outline: 6f);

        // Raised so the buttons under the grid stay clear of the banner along the bottom.
        var popup = Centred(rect, "popup", Center, new Vector2(0f, 60f), new Vector2(Columns * BoxSize + (Columns - 1) * BoxGap, Rows * BoxSize + (Rows - 1) * BoxGap));
        screen.popup = popup.Transform;
        var clip = IdleWobble();
        for (int i = 0; i < Columns * Rows; i++)
        {
            int row = i / Columns, col = i % Columns;
            // Centres the grid on the popup with a step of 280 + 24 = 304. Row 0 is the top one:
            // index 0 lands at (-304, 304), index 4 at (0, 0) and index 5 (row 1, column 2) at
            // (304, 0).
            var at = new Vector2((col - (Columns - 1) * 0.5f) * (BoxSize + BoxGap), ((Rows - 1) * 0.5f - row) * (BoxSize + BoxGap));
            screen.items.Add(Box(popup, i, at, clip));
        }

        // The key row and the video button below share nearly the same spot (y -510 and -530), so
        // they are meant to be shown one at a time. The key row starts active and the button
        // inactive.
        var key = Centred(rect, "key", Center, new Vector2(0f, -510f), new Vector2(420f, 130f));
        Image(key, Shade, 65f);
        for (int i = 0; i < 3; i++)
        {
            var slot = Centred(key, $"slot_{i}", Center, new Vector2((i - 1) * 120f, 0f), new Vector2(104f, 104f));
            Image(slot, new Color(0f, 0f, 0f, 0.3f), 52f);
            // Only the icon goes into the list, not its slot, so hiding an icon leaves the dark
            // slot visible as an empty place.
            screen.keys.Add(Icon(slot, "key", UiIcons.Key, Center, Vector2.Zero, 112f));
        }
        screen.key = key.GameObject;

        var video = Button3D(rect, "btns", Center, new Vector2(0f, -530f), new Vector2(620f, 180f), GreenFace, GreenLip, out var face, 48f);
        Icon(face, "video", ScreenIcons.Video, Left, new Vector2(90f, 0f), 120f);
        // The number comes from the screen's own constant, so the label follows when the count of
        // keys is changed there.
        Text(face, "label", "+" + RewardScreen.VideoKeys, Center, new Vector2(40f, 0f), new Vector2(200f, 130f), 100f, outline: 9f);
        Icon(face, "key", UiIcons.Key, Right, new Vector2(-110f, 0f), 130f);
        video.OnClick += screen.OnClick_GetKeys;
        var pulse = video.AddComponent<ScaleOnEnable>();
        pulse.time = 0.6f;
        // The screen holds the button through its scale component, not as a game object like the
        // key row and the leave button.
        screen.btns = pulse;
        video.GameObject.SetActive(false);

        var leave = Centred(rect, "nothanks", Center, new Vector2(0f, -705f), new Vector2(520f, 120f));
        Image(leave, new Color(1f, 1f, 1f, 0.14f), 60f, raycast: true);
        Caption(leave, "label", "no_thanks", Center, Vector2.Zero, new Vector2(480f, 100f), 64f, outline: 7f);
        leave.AddComponent<UIButton>().OnClick += screen.OnClick_Close;
        leave.GameObject.SetActive(false);
        screen.nothanks = leave.GameObject;
        return screen;
    }

    static UiText Caption(UiRect parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, float outline = 6f) => UiKit.Caption(Text(parent, name, "", anchor, pos, size, fontSize, color, outline: outline), key);

    static BoxItem Box(UiRect popup, int index, Vector2 at, AnimationClip clip)
    {
        var rect = Centred(popup, $"box_{index}", Center, at, new Vector2(BoxSize, BoxSize));
        Image(rect, TileBack, 48f, raycast: true);
        var faceRect = rect.CreateChild("face").Stretch();
        // Lifts the face's lower edge by 12 so that a strip of the darker tile shows beneath it as
        // a lip.
        faceRect.OffsetMin = new Vector2(0f, 12f);
        Image(faceRect, TileFace, 48f);
        var box = rect.AddComponent<BoxItem>();
        // The name "icon" and the resting height 14 are repeated in IdleWobble, whose curves find
        // the icon by that name and return it to that height. Change them together, or the icon
        // jumps or stays still.
        box.icon = Icon(rect, "icon", ScreenIcons.ChestClosed, Center, new Vector2(0f, 14f), 236f);
        box.close = ScreenIcons.ChestClosed;
        box.open = ScreenIcons.ChestOpen;

        // Built at full size; the box shows it at three quarters once opened.
        var reward = Centred(rect, "reward", Bottom, new Vector2(0f, 40f), new Vector2(330f, 120f));
        Image(reward, Color.FromHex(0x0E1830, 0.8f), 60f);
        Icon(reward, "coin", UiIcons.Coin, Left, new Vector2(62f, 0f), 104f);
        box.rewardText = Text(reward, "rewardText", "+0", Center, new Vector2(40f, 0f), new Vector2(220f, 110f), 88f, Palette.Gold, outline: 8f);
        reward.GameObject.SetActive(false);
        box.reward = reward.GameObject;

        var anim = rect.AddComponent<ClipPlayer>();
        anim.AddClip(clip);
        box.anim = anim;
        rect.AddComponent<UIButton>().OnClick += box.Open;
        rect.GameObject.SetActive(false);
        return box;
    }

    /// <summary>The closed box's idle: a short hop with a squash now and then, so the boxes look eager to open.</summary>
    static AnimationClip IdleWobble()
    {
        // The hop takes 0.4 seconds and the last keys hold the rest pose until 1.8, which leaves a
        // pause of 1.4 seconds. First and last keys are equal, so the loop restarts without a
        // jump.
        var clip = new AnimationClip(IdleClip, 1.8f, loop: true);
        clip.AddCurve("icon", TransformProperty.LocalScale)
            .Key(0f, 1f, 1f, 1f).Key(0.12f, 1.08f, 0.92f, 1f).Key(0.26f, 0.95f, 1.07f, 1f).Key(0.4f, 1f, 1f, 1f).Key(1.8f, 1f, 1f, 1f);
        clip.AddCurve("icon", TransformProperty.LocalPosition)
            .Key(0f, 0f, 14f, 0f).Key(0.12f, 0f, 10f, 0f).Key(0.26f, 0f, 30f, 0f).Key(0.4f, 0f, 14f, 0f).Key(1.8f, 0f, 14f, 0f);
        return clip;
    }
}
