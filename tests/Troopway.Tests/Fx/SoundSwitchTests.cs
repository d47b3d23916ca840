/*
 * Checks the sound and vibration switches of DataManager against the key-value store behind them.
 * Each test wakes a DataManager inside a new engine, flips a switch, and reads the result both
 * through the manager and, where the stored form matters, straight from the store. A switch is on
 * when its key is missing or holds 1, and off for the other values tried.
 */
using Troopway.Platform;
using troopway.managers;

namespace Troopway.Tests.Fx;

public sealed class SoundSwitchTests
{
    static bool IsOn(DataManager d, string key) => key == "SOUND" ? d.IsOnSound() : d.IsOnVibration();
    static void Turn(DataManager d, string key) { if (key == "SOUND") d.TurnSound(); else d.TurnVibration(); }

    /// <summary>-100 leaves the key unstored.</summary>
    [Theory]
    [InlineData("SOUND", -100, true, 0)]
    [InlineData("SOUND", 1, true, 0)]
    [InlineData("SOUND", 0, false, 1)]
    [InlineData("SOUND", 7, false, 1)]
    [InlineData("SOUND", -1, false, 1)]
    [InlineData("VIBRATION", -100, true, 0)]
    [InlineData("VIBRATION", 1, true, 0)]
    [InlineData("VIBRATION", 0, false, 1)]
    [InlineData("VIBRATION", 7, false, 1)]
    public void AStoredValueOtherThanOneIsOffAndTurningStoresTheOpposite(string key, int stored, bool on, int storedAfterTurn)
    {
        using var engine = FxKit.NewEngine();
        // Stored before the manager wakes, so the value is already there whenever the manager
        // first reads it.
        if (stored != -100) engine.Store.SetInt(key, stored);
        var data = FxKit.WakeDataManager();
        Assert.Equal(on, IsOn(data, key));
        Turn(data, key);
        // The fallback of -5 is neither 0 nor 1, so a key that was never written fails here.
        Assert.Equal(storedAfterTurn, engine.Store.GetInt(key, -5));
        Assert.Equal(!on, IsOn(data, key));
        Turn(data, key);
        // The odd value does not come back: a stored 7 reads as off, the first turn stores 1 and
        // the second stores 0.
        Assert.Equal(1 - storedAfterTurn, engine.Store.GetInt(key, -5));
        Assert.Equal(on, IsOn(data, key));
    }

    [Fact]
    public void TurningSoundTwiceReturnsItToOnAndLeavesVibrationAlone()
    {
        using var engine = FxKit.NewEngine();
        var data = FxKit.WakeDataManager();
        data.TurnSound();
        Assert.False(data.IsOnSound());
        data.TurnSound();
        Assert.True(data.IsOnSound());
        Assert.True(data.IsOnVibration());
        Assert.False(engine.Store.HasKey("VIBRATION"));
    }

    [Fact]
    public void TheSwitchesOutliveARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "troopway-switch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var engine = new Engine(store: Platform.Storage.KeyValueStore.Open(folder)))
            {
                FxKit.WakeDataManager().TurnVibration();
            }
            // The first engine is disposed before the folder is opened again, so the switch can
            // only come back from disk.
            using (var engine = new Engine(store: Platform.Storage.KeyValueStore.Open(folder)))
            {
                var data = FxKit.WakeDataManager();
                Assert.False(data.IsOnVibration());
                Assert.True(data.IsOnSound());
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
