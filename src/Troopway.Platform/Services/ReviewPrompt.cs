/*
 * Shows a rating card on its own canvas and reports one number to the caller: the star's rank from
 * 1 to 5, or 0 for a dismissal. Create makes the canvas, gets the card from the game's builder
 * through Wire or draws it in Build, then starts the pop-in. Both routes fill the same fields and
 * lead presses to Answer. Answer and OnDestroy share the callback: whichever comes first takes it
 * and clears it, so it runs at most once.
 */
using System.Numerics;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace Troopway.Platform.Services;

/// <summary>The rating card of the review stand-in: five stars and "Not now" over a dimmed game; it stays across scene loads until answered.</summary>
public sealed class ReviewPrompt : Component
{
    public const int SortOrder = 900;
    static readonly Color StarOff = Color.FromHex(0xC9CED6);
    static readonly Color StarOn = Color.FromHex(0xFFB400);
    static readonly Color Ink = Color.FromHex(0x202124);
    static readonly Color Accent = Color.FromHex(0x01875F);

    UiImage[] stars = new UiImage[5];
    /// <summary>
    /// Wire replaces these with the game's colours; Answer paints with whichever pair is set.
    /// </summary>
    Color starOn = StarOn, starOff = StarOff;
    /// <summary>
    /// Painted when Build first needs it, then shared by later prompts; a card built by the game
    /// never triggers the painting.
    /// </summary>
    static readonly Lazy<Sprite> starSprite = new(() => new IconPainter(128).Fill(IconPainter.Star(64, 66, 60, 26), Color.White).ToSprite("review_star"));
    /// <summary>
    /// Null once the result has been handed over.
    /// </summary>
    Action<int>? answered;
    UiRect? card;
    bool closing;

    /// <summary>The star buttons, left to right (tests press them).</summary>
    public Button[] StarButtons { get; } = new Button[5];
    public Button? NotNowButton { get; private set; }
    public bool IsClosing => closing;

    /// <param name="buildCard">The game's own card; the plain one without.</param>
    internal static ReviewPrompt Create(Engine engine, string appName, ReviewPromptTexts texts, Action<int> onAnswer, Func<UiRect, ReviewCardParts>? buildCard = null)
    {
        var canvas = engine.Ui.CreateCanvas("ReviewPrompt", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var prompt = canvas.GameObject.AddComponent<ReviewPrompt>();
        prompt.answered = onAnswer;
        if (buildCard != null) prompt.Wire(buildCard(canvas.Rect));
        else prompt.Build(canvas.Rect, appName, texts);
        prompt.PopIn();
        return prompt;
    }

    void Wire(ReviewCardParts parts)
    {
        card = parts.Card;
        stars = parts.StarPictures;
        starOn = parts.StarOn;
        starOff = parts.StarOff;
        // Stops at the shorter array: with three buttons handed in, the last two slots of
        // StarButtons stay null.
        for (int i = 0; i < StarButtons.Length && i < parts.Stars.Length; i++)
        {
            // A copy for each pass: the handler would otherwise capture i itself, which has moved
            // on by the time of a press.
            int rating = i + 1;
            StarButtons[i] = parts.Stars[i];
            parts.Stars[i].OnClick += () => Answer(rating);
        }
        NotNowButton = parts.NotNow;
        NotNowButton.OnClick += () => Answer(0);
    }

    /// <summary>
    /// Grows the card from 85% to full size; OutBack overshoots slightly before settling.
    /// </summary>
    void PopIn()
    {
        if (card == null) return;
        card.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        card.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    void Build(UiRect root, string appName, ReviewPromptTexts texts)
    {
        var dim = root.CreateChild("dim").Stretch();
        dim.FillsWindow = true;
        dim.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.45f);

        card = root.CreateChild("card").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560));
        var face = card.AddComponent<UiImage>();
        face.Color = Color.White;
        face.CornerRadius = 36f;

        // Title is a format string, so a literal brace in it must be doubled or Format throws.
        Text(card, "title", string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Title, appName), new Vector2(0, 175), new Vector2(820, 90), 60f, Ink);
        Text(card, "subtitle", texts.Subtitle, new Vector2(0, 95), new Vector2(820, 60), 40f, Color.FromHex(0x5F6368));
        for (int i = 0; i < 5; i++)
        {
            // Centres fall at x = -280, -140, 0, 140 and 280; at 130 wide, neighbours are 10
            // apart.
            var star = card.CreateChild($"star_{i + 1}").Place(new Vector2(0.5f, 0.5f), new Vector2(-280 + 140 * i, -40), new Vector2(130, 130));
            star.AddComponent<UiImage>().Color = Color.Clear;
            // Painted rather than a text glyph, so the stars need no font to have one.
            var picture = star.CreateChild("glyph").Stretch().AddComponent<UiImage>();
            picture.Sprite = starSprite.Value;
            picture.PreserveAspect = true;
            // The picture covers the whole button, so it stays out of hit testing and leaves the
            // press to the clear image on the button's object.
            picture.RaycastTarget = false;
            picture.Color = StarOff;
            stars[i] = picture;
            var button = star.AddComponent<Button>();
            int rating = i + 1;
            button.OnClick += () => Answer(rating);
            StarButtons[i] = button;
        }
        var notNow = card.CreateChild("not_now").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(360, 100));
        notNow.AddComponent<UiImage>().Color = Color.Clear;
        Text(notNow, "label", texts.NotNow, Vector2.Zero, new Vector2(360, 100), 46f, Accent);
        NotNowButton = notNow.AddComponent<Button>();
        NotNowButton.OnClick += () => Answer(0);
    }

    static void Text(UiRect parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var t = parent.CreateChild(name).Place(new Vector2(0.5f, 0.5f), at, size).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.WrapLines = false;
        t.BestFit = true;
    }

    /// <summary>Lights the stars up to the answer, then closes; 0 is "Not now".</summary>
    public void Answer(int rating)
    {
        // The card stays up while it animates out, so a second press must not change the rating.
        if (closing) return;
        closing = true;
        // A rating of 3 lights indexes 0 to 2; 0 lights none.
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < rating ? starOn : starOff;
        var done = answered;
        // Cleared before the call, so the later OnDestroy cannot report 0 on top of a real rating.
        answered = null;
        done?.Invoke(rating);
        var go = GameObject;
        if (card == null) { GameObject.Destroy(go); return; }
        // A rating holds the lit stars for 0.35 s before the 0.15 s shrink; a dismissal shrinks at
        // once. The caller has its answer before either starts.
        card.Transform.TweenScale(new Vector3(0.9f, 0.9f, 1f), 0.15f).SetDelay(rating > 0 ? 0.35f : 0f).SetUpdate(true)
            .OnComplete(() => GameObject.Destroy(go));
    }

    /// <summary>
    /// After Answer the callback is already null and nothing more is reported.
    /// </summary>
    protected internal override void OnDestroy()
    {
        // Torn down without an answer (engine closing): the flow still ends.
        var done = answered;
        answered = null;
        done?.Invoke(0);
    }
}
