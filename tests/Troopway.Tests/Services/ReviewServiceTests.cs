/*
 * Checks the two steps of ReviewService: a request that completes after a delay, and a launch that
 * opens a prompt and completes when the player answers. The launch needs the Result of a finished
 * request, so that order holds in each test. The engine's store remembers that the prompt was
 * shown, which makes later launches finish without one.
 */
using Troopway.Platform;
using Troopway.Platform.Services;

namespace Troopway.Tests.Services;

public sealed class ReviewServiceTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void ARequestAnswersAfterItsDelayAndTheLaunchEndsWhenThePlayerAnswers()
    {
        using var engine = new Engine();
        var service = new ReviewService(engine, "Game", 0.5f);
        var request = service.RequestReviewFlow();
        Assert.False(request.IsDone);
        // A delay of 0.5 s is 30 frames: 29 are too few, and two more pass the mark with one to
        // spare.
        engine.StepFrames(29);
        Assert.False(request.IsDone);
        engine.StepFrames(2);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.NotNull(request.Result);

        var launch = service.LaunchReviewFlow(request.Result!);
        var prompt = service.OpenPrompt;
        Assert.NotNull(prompt);
        // The mark is stored as soon as the prompt opens, before any answer.
        Assert.Equal(1, engine.Store.GetInt(ReviewService.ShownKey));
        engine.StepFrames(30);
        Assert.False(launch.IsDone);
        prompt!.StarButtons[3].Click();
        Assert.True(launch.IsDone);
        Assert.Null(service.OpenPrompt);
        // OpenPrompt is null right after the click, but the object itself is only required to be
        // gone within these 60 frames.
        engine.StepFrames(60);
        Assert.True(prompt.IsDestroyed);
    }

    [Fact]
    public void ThePromptAppearsOncePerInstallAndNotNowAlsoEndsTheFlow()
    {
        using var engine = new Engine();
        // With no delay the request is complete on return, so its Result can be used without
        // stepping a frame.
        var service = new ReviewService(engine, "Game", 0f);
        var first = service.LaunchReviewFlow(service.RequestReviewFlow().Result!);
        service.OpenPrompt!.NotNowButton!.Click();
        Assert.True(first.IsDone);
        // The same engine means the same store, so this launch is done at once and opens nothing.
        var second = service.LaunchReviewFlow(service.RequestReviewFlow().Result!);
        Assert.True(second.IsDone);
        Assert.Null(service.OpenPrompt);
    }

    [Fact]
    public void AFailedRequestCarriesItsError()
    {
        using var engine = new Engine();
        var service = new ReviewService(engine, "Game", 0.2f) { FailRequests = true };
        var request = service.RequestReviewFlow();
        // 0.2 s is 12 frames, so 15 leave three to spare.
        engine.StepFrames(15);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Null(request.Result);
    }

    [Fact]
    public void ThePromptStaysAcrossASceneLoadUntilAnswered()
    {
        using var engine = new Engine();
        engine.Scenes.Register("next", static () => { });
        var service = new ReviewService(engine, "Game", 0f);
        var launch = service.LaunchReviewFlow(service.RequestReviewFlow().Result!);
        engine.Scenes.LoadScene("next");
        // Steps a frame so that the scene load can happen; the prompt and the pending launch must
        // both outlive it.
        engine.Step(Frame);
        Assert.False(service.OpenPrompt!.IsDestroyed);
        Assert.False(launch.IsDone);
        service.OpenPrompt.Answer(5);
        Assert.True(launch.IsDone);
    }
}
