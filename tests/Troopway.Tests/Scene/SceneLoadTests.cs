/*
 * Checks how scenes are replaced, by direct load and by background load. MakeEngine registers
 * three scenes whose builders write their name to a list and create one root object, so a test can
 * see both which builders ran and which objects exist. Loads take effect during a later engine
 * step, so each test steps before looking at the result.
 */
using Troopway.Platform;

namespace Troopway.Tests.Scene;

public sealed class SceneLoadTests
{
    static Engine MakeEngine(List<string> built)
    {
        var engine = new Engine();
        // Registration order sets the index: loading is 0, menu 1, gameplay 2.
        engine.Scenes.Register("loading", () => { built.Add("loading"); new GameObject("loading-root"); });
        engine.Scenes.Register("menu", () => { built.Add("menu"); new GameObject("menu-root"); });
        engine.Scenes.Register("gameplay", () => { built.Add("gameplay"); new GameObject("gameplay-root"); });
        return engine;
    }

    [Theory]
    [InlineData("gameplay", 2)]
    [InlineData("menu", 1)]
    public void LoadByNameOrIndexReplacesAllButSurvivors(string name, int index)
    {
        var built = new List<string>();
        using var engine = MakeEngine(built);
        engine.Scenes.LoadScene(0);
        engine.Step(1f / 60f);
        var keeper = new GameObject("keeper");
        // Only the keeper is marked; its child, added afterwards, must survive as part of its
        // tree.
        GameObject.DontDestroyOnLoad(keeper);
        var child = keeper.CreateChild("child");

        engine.Scenes.LoadScene(name);
        // The request alone changes nothing; the old scene stays active until the step.
        Assert.Equal("loading", engine.Scenes.ActiveSceneName);
        engine.Step(1f / 60f);
        Assert.Equal(index, engine.Scenes.ActiveSceneIndex);
        Assert.Null(engine.Find("loading-root"));
        Assert.NotNull(engine.Find($"{name}-root"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);

        // Loading the scene that is already active builds it again, hence the name twice in the
        // list.
        engine.Scenes.LoadScene(index);
        engine.Step(1f / 60f);
        Assert.Equal(new[] { "loading", name, name }, built);
    }

    [Fact]
    public void BackgroundLoadHoldsActivationUntilAllowed()
    {
        var built = new List<string>();
        using var engine = MakeEngine(built);
        engine.Scenes.LoadScene(0);
        engine.Step(1f / 60f);
        var op = engine.Scenes.LoadSceneAsync("gameplay");
        engine.StepFrames(60);
        // Progress stops at 0.9 however many frames pass, until activation is allowed; one more
        // step then completes it.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("loading", engine.Scenes.ActiveSceneName);
        op.AllowSceneActivation = true;
        engine.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("gameplay", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void UnknownSceneIsRefusedClearly()
    {
        using var engine = MakeEngine(new List<string>());
        // The refusal comes from the call itself, with no step needed.
        var e = Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene(7));
    }
}
