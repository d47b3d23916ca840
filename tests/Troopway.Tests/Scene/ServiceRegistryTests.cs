/*
 * Checks the registry that maps a type to one service: adding, claiming, releasing, creating on
 * first use and disposal. Greeter writes its word to a shared list when disposed, which shows what
 * was ended and in what order. The last tests go through an Engine, which owns a registry and
 * disposes it with itself, and through Keeper, a component that holds its place from Awake to
 * OnDestroy.
 */
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Scene;

public sealed class ServiceRegistryTests
{
    interface IGreeter { string Hello(); }

    sealed class Greeter(string word) : IGreeter, IDisposable
    {
        /// <summary>
        /// Left null where a test doesn't care about disposal, and then nothing is recorded.
        /// </summary>
        public List<string>? Ended;
        public string Hello() => word;
        public void Dispose() => Ended?.Add(word);
    }

    sealed class Keeper : Component
    {
        /// <summary>
        /// Claim leaves an earlier holder in place, and Release does nothing for a component that
        /// isn't the holder, so a second Keeper can come and go harmlessly.
        /// </summary>
        protected internal override void Awake() => Engine.Services.Claim(this);
        protected internal override void OnDestroy() => Engine.Services.Release(this);
    }

    [Fact]
    public void AServiceIsFoundByTheTypeItWasRegisteredAsAndALaterAddReplacesIt()
    {
        using var services = new ServiceRegistry();
        Assert.Null(services.Find<IGreeter>());
        var first = new Greeter("first");
        services.Add<IGreeter>(first);
        Assert.Same(first, services.Get<IGreeter>());
        // Lookup goes by the type given to Add, not by the object's class.
        Assert.Null(services.Find<Greeter>());
        var second = new Greeter("second");
        services.Add<IGreeter>(second);
        Assert.Equal("second", services.Get<IGreeter>().Hello());
    }

    [Fact]
    public void GettingWhatIsNotRegisteredNamesTheMissingType()
    {
        using var services = new ServiceRegistry();
        var e = Assert.Throws<InvalidOperationException>(() => services.Get<IGreeter>());
        Assert.Contains(nameof(IGreeter), e.Message);
    }

    [Fact]
    public void TheFirstToClaimKeepsThePlaceAndOnlyTheHolderReleasesIt()
    {
        using var services = new ServiceRegistry();
        var first = new Greeter("first");
        var second = new Greeter("second");
        Assert.True(services.Claim(first));
        // Claiming again succeeds for the one that already holds the place.
        Assert.True(services.Claim(first));
        Assert.False(services.Claim(second));
        services.Release(second);
        Assert.Same(first, services.Find<Greeter>());
        services.Release(first);
        Assert.Null(services.Find<Greeter>());
        Assert.True(services.Claim(second));
    }

    [Fact]
    public void ReplacingEndsTheEarlierServiceOnceNoTypeHoldsItAndAReleasedOneIsNotEnded()
    {
        var ended = new List<string>();
        var services = new ServiceRegistry();
        var shared = new Greeter("shared") { Ended = ended };
        services.Add<IGreeter>(shared);
        // The same object now stands under two types, IGreeter and Greeter. Replacing it under the
        // first must not dispose it; replacing it under the second, its last place, must.
        services.Add(shared);
        services.Add<IGreeter>(new Greeter("other") { Ended = ended });
        Assert.Empty(ended);
        services.Add(new Greeter("replacement") { Ended = ended });
        Assert.Equal(new[] { "shared" }, ended);
        var leaving = services.Get<Greeter>();
        // Release hands the object back without disposing it, so "replacement" never reaches the
        // list and Dispose ends only "other".
        services.Release(leaving);
        services.Dispose();
        Assert.Equal(new[] { "shared", "other" }, ended);
    }

    [Fact]
    public void StateMadeOnFirstUseIsMadeOnce()
    {
        using var services = new ServiceRegistry();
        var made = services.GetOrAdd<List<int>>();
        made.Add(3);
        Assert.Same(made, services.GetOrAdd<List<int>>());
        Assert.Same(made, services.Find<List<int>>());
    }

    [Fact]
    public void DisposingEndsEveryServiceOnceNewestFirstAndForgetsThem()
    {
        var ended = new List<string>();
        var services = new ServiceRegistry();
        var a = new Greeter("a") { Ended = ended };
        var b = new Greeter("b") { Ended = ended };
        services.Add<IGreeter>(a);
        services.Add(a);
        // Takes the Greeter place from a, which stays alive under IGreeter. Though a was added
        // under two types, it is disposed once, after the newer b.
        services.Add(b);
        services.Dispose();
        Assert.Equal(new[] { "b", "a" }, ended);
        Assert.Null(services.Find<IGreeter>());
        Assert.Null(services.Find<Greeter>());
    }

    [Fact]
    public void AnEngineStartsWithItsStoreClockAndRandomSourceAndEndsItsServicesWithIt()
    {
        var store = KeyValueStore.InMemory();
        var ended = new List<string>();
        var engine = new Engine(5, store);
        Assert.Same(store, engine.Services.Get<KeyValueStore>());
        Assert.Same(engine.Time, engine.Services.Get<Clock>());
        Assert.Same(engine.Random, engine.Services.Get<GameRandom>());
        engine.Services.Add<IGreeter>(new Greeter("ends with the engine") { Ended = ended });
        engine.Dispose();
        Assert.Equal(new[] { "ends with the engine" }, ended);
    }

    [Fact]
    public void AComponentHoldsItsPlaceWhileItLivesAndTheStaticLookupAnswersNoneWithoutAnEngine()
    {
        var engine = new Engine();
        var go = new GameObject("keeper");
        var keeper = go.AddComponent<Keeper>();
        // The object is active, so Awake has already made the claim inside AddComponent.
        Assert.Same(keeper, Engine.Service<Keeper>());
        var other = new GameObject("other").AddComponent<Keeper>();
        Assert.Same(keeper, engine.Services.Find<Keeper>());
        GameObject.Destroy(go);
        engine.Step(1f / 60f);
        // The place is empty though the other Keeper still lives: it claimed only in its Awake,
        // was refused, and doesn't try again.
        Assert.Null(Engine.Service<Keeper>());
        Assert.False(other.IsDestroyed);
        engine.Dispose();
        Assert.False(Engine.HasCurrent);
        // With no current engine the static lookup returns null instead of throwing.
        Assert.Null(Engine.Service<Keeper>());
    }
}
