/*
 * Pins down how the object pool stores and returns components. Text keys work as a stack and type
 * keys as a queue, so the same sequence of stores comes back in opposite order. Destroyed entries,
 * and those of an earlier engine, are passed over when taking. Each test creates an engine first,
 * since the pools and the game objects belong to it.
 */
using Troopway.Platform;

namespace Troopway.Tests.Fx;

public sealed class ObjectPoolTests
{
    sealed class Pooled : Component { }

    static Pooled Make(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Pooled>();
    }

    [Fact]
    public void TextKeyHandsBackTheMostRecentlyStoredFirst()
    {
        using var engine = FxKit.NewEngine();
        Pooled a = Make("a"), b = Make("b"), c = Make("c");
        ObjectPool.Set("key", a);
        ObjectPool.Set("key", b);
        ObjectPool.Set("key", c);
        Assert.Same(c, ObjectPool.Get<Pooled>("key"));
        Assert.Same(b, ObjectPool.Get<Pooled>("key"));
        // Stored again, c lies on top of a, so it comes out before a although a has waited longer.
        ObjectPool.Set("key", c);
        Assert.Same(c, ObjectPool.Get<Pooled>("key"));
        Assert.Same(a, ObjectPool.Get<Pooled>("key"));
        Assert.Null(ObjectPool.Get<Pooled>("key"));
    }

    [Fact]
    public void TypeKeyHandsBackTheOldestFirst()
    {
        using var engine = FxKit.NewEngine();
        Pooled a = Make("a"), b = Make("b"), c = Make("c");
        ObjectPool.Set(typeof(Pooled), a);
        ObjectPool.Set(typeof(Pooled), b);
        ObjectPool.Set(typeof(Pooled), c);
        Assert.Same(a, ObjectPool.Get<Pooled>(typeof(Pooled)));
        // Stored again, a joins the back of the queue behind b and c, and so comes out last.
        ObjectPool.Set(typeof(Pooled), a);
        Assert.Same(b, ObjectPool.Get<Pooled>(typeof(Pooled)));
        Assert.Same(c, ObjectPool.Get<Pooled>(typeof(Pooled)));
        Assert.Same(a, ObjectPool.Get<Pooled>(typeof(Pooled)));
        Assert.Null(ObjectPool.Get<Pooled>(typeof(Pooled)));
    }

    [Fact]
    public void AKeyNeverStoredYieldsNoneAndStoringCreatesIt()
    {
        using var engine = FxKit.NewEngine();
        Assert.Null(ObjectPool.Get<Pooled>("never"));
        Assert.Null(ObjectPool.Get<Pooled>(typeof(Pooled)));
        // Asking for a key does not create it; only storing does.
        Assert.False(ObjectPool.poolingMapStr.ContainsKey("never"));
        var a = Make("a");
        ObjectPool.Set("never", a);
        Assert.True(ObjectPool.poolingMapStr.ContainsKey("never"));
        Assert.Same(a, ObjectPool.Get<Pooled>("never"));
        // The emptied key stays, ready for the next store.
        Assert.Empty(ObjectPool.poolingMapStr["never"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedEntriesDropOutAndTheNextLiveOneComesBack(bool textKey)
    {
        using var engine = FxKit.NewEngine();
        Pooled a = Make("a"), b = Make("b"), c = Make("c");
        foreach (var p in new[] { a, b, c })
            if (textKey) ObjectPool.Set("k", p); else ObjectPool.Set(typeof(Pooled), p);
        // Destroyed like a scene load destroys them: the middle and the one next in line.
        GameObject.Destroy(b.GameObject);
        // The next in line depends on the key: c is on top of the stack, a is at the front of the
        // queue. Together with b this leaves one live entry, at the far end.
        GameObject.Destroy((textKey ? c : a).GameObject);
        engine.Step(FxKit.Frame);

        Pooled? first = textKey ? ObjectPool.Get<Pooled>("k") : ObjectPool.Get<Pooled>(typeof(Pooled));
        Pooled? second = textKey ? ObjectPool.Get<Pooled>("k") : ObjectPool.Get<Pooled>(typeof(Pooled));
        Assert.Same(textKey ? a : c, first);
        // The dead entries were dropped and not counted as results, so the pool is now empty.
        Assert.Null(second);
    }

    [Fact]
    public void EntriesLeftByAnEarlierEngineOnThisThreadCountAsAbsent()
    {
        var old = FxKit.NewEngine();
        var stale = Make("stale");
        ObjectPool.Set("k", stale);
        // The old engine is not yet disposed when the new one takes over, so its entry was never
        // destroyed, and the new engine must still not see it.
        using var engine = new Engine();
        Assert.Null(ObjectPool.Get<Pooled>("k"));
        old.Dispose();
    }

    [Fact]
    public void PoolsHaveNoCapacityLimitAndNoDuplicateCheck()
    {
        using var engine = FxKit.NewEngine();
        var a = Make("a");
        for (int i = 0; i < 1000; i++) ObjectPool.Set("many", a);
        Assert.Equal(1000, ObjectPool.poolingMapStr["many"].Count);
        // One object stored twice is handed out twice, so a caller must store it only once per use
        // or two users will share it.
        Assert.Same(a, ObjectPool.Get<Pooled>("many"));
        Assert.Same(a, ObjectPool.Get<Pooled>("many"));
    }
}
