namespace Troopway.Platform.Services;

/// <summary>
/// Stand-in for the store's in-app review service: a request answers after a short delay, and launching the flow
/// shows a small rating prompt over the game that the player answers or dismisses. Like the store's own service it
/// keeps a quota: the prompt appears once per install (remembered in the store), later launches end at once.
/// </summary>
public sealed class ReviewService
{
    public const string ShownKey = "review_prompt_shown";
    public const float DefaultRequestSeconds = 0.6f;

    readonly Engine engine;
    int nextId;

    public ReviewService(Engine engine, string appName, float requestSeconds = DefaultRequestSeconds)
    {
        this.engine = engine;
        AppName = appName;
        RequestSeconds = requestSeconds;
    }

    public string AppName { get; }
    /// <summary>The words of the rating card.</summary>
    public ReviewPromptTexts Texts { get; set; } = new();
    /// <summary>Builds the game's own rating card under the prompt's canvas; without it the prompt draws a plain one.</summary>
    public Func<UI.UiRect, ReviewCardParts>? BuildCard { get; set; }
    public float RequestSeconds { get; }
    /// <summary>Makes every request answer with an error (a device without the store, tests).</summary>
    public bool FailRequests { get; set; }
    /// <summary>The prompt on screen, while one is.</summary>
    public ReviewPrompt? OpenPrompt { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        float at = engine.Time.UnscaledTime + RequestSeconds;
        if (FailRequests)
        {
            Log.Info("review: flow request failed (the store service is not available)");
            return new ReviewOperation<ReviewInfo>(engine.Time, at, null, "the store service is not available");
        }
        Log.Info("review: flow requested");
        return new ReviewOperation<ReviewInfo>(engine.Time, at, new ReviewInfo(++nextId), null);
    }

    /// <summary>Shows the prompt (unless the quota is used up); the operation completes when the player closes it.</summary>
    public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewInfo>();
        if (engine.Store.GetInt(ShownKey, 0) == 1)
        {
            Log.Info("review: flow launched; the prompt was shown before, so nothing appears");
            op.Complete(info);
            return op;
        }
        engine.Store.SetInt(ShownKey, 1);
        Log.Info("review: prompt shown");
        OpenPrompt = ReviewPrompt.Create(engine, AppName, Texts, stars =>
        {
            Log.Info(stars > 0 ? $"review: the player rated {stars} of 5 stars" : "review: the player dismissed the prompt");
            OpenPrompt = null;
            op.Complete(info);
        }, BuildCard);
        return op;
    }
}
