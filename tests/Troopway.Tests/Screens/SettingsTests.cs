/*
 * Checks the settings popup as a player uses it: opened from the gear, its switches flipped by
 * touch, its privacy text read, and its captions shown in the device language. Tests go through
 * OpenSettings, which taps the gear and waits for the popup. The restart test runs two hosts one
 * after the other on a store in the same temporary folder, which Dispose removes afterwards.
 */
using troopway.managers;
using troopway.ui;
using Troopway.Platform.Storage;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "troopway-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that opens no store leaves no folder; the exception for a missing directory is an
    /// IOException, so it is swallowed here too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    static PopupSetting OpenSettings(GameHost w)
    {
        Assert.True(w.TapElement("setting"));
        var settings = w.Ui.popupSetting!;
        Assert.True(settings.GameObject.ActiveSelf);
        w.StepSeconds(0.5f);
        // The tap on the gear must not also count as the tap that starts the game.
        Assert.False(GameplayManager.Run);
        return settings;
    }

    static bool Shown(UiImage? image) => image != null && image.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData("sound", "SOUND")]
    [InlineData("vibration", "VIBRATION")]
    public void TheGearOpensTheSwitchesAndAFlippedSwitchSurvivesARestart(string row, string key)
    {
        // The block disposes the first host before the second opens the same folder, so the second
        // sees only what was stored there.
        using (var w = GameHost.AtLevel(0, store: KeyValueStore.Open(folder)))
        {
            var settings = OpenSettings(w);
            Assert.True(Shown(row == "sound" ? settings.soundToggle : settings.vibrationToggle));
            Assert.True(w.TapElement(row));
            w.Step(5);
            // The default is 1, so a switch that was never written would read as on and fail here.
            Assert.Equal(0, w.Store.GetInt(key, 1));
            Assert.False(Shown(row == "sound" ? settings.soundToggle : settings.vibrationToggle));
            Assert.True(Shown(row == "sound" ? settings.soundOffButton : settings.vibartionOffButton));
            // Only the sound switch touches the volume; the vibration row expects it to stay at 1.
            Assert.Equal(row == "sound" ? 0f : 1f, w.Engine.Audio.MasterVolume);
            Assert.True(w.TapElement("close"));
            w.StepSeconds(0.5f);
            Assert.False(settings.GameObject.ActiveSelf);
        }
        using (var again = GameHost.AtLevel(0, store: KeyValueStore.Open(folder)))
        {
            // Only the flipped switch may come back off: the sound row expects sound off and
            // vibration on, the other row the reverse.
            Assert.Equal(row != "sound", again.Data.IsOnSound());
            Assert.Equal(row != "vibration", again.Data.IsOnVibration());
            // The game starts silent when the sound was switched off.
            Assert.Equal(row == "sound" ? 0f : 1f, again.Engine.Audio.MasterVolume);
            var settings = OpenSettings(again);
            Assert.True(Shown(row == "sound" ? settings.soundOffButton : settings.vibartionOffButton));
            Assert.True(again.TapElement(row));
            again.Step(5);
            Assert.Equal(1, again.Store.GetInt(key, 1));
            // Turning sound back on restores full volume at once; in the vibration row it was
            // never lowered.
            Assert.Equal(1f, again.Engine.Audio.MasterVolume);
        }
    }

    [Fact]
    public void ThePrivacyButtonShowsTheTextShippedWithTheGameInTheDeviceLanguage()
    {
        using var w = new GameHost(language: "de_DE.UTF-8");
        w.OpenLevel();
        var settings = OpenSettings(w);
        Assert.True(w.TapElement("privacy"));
        w.StepSeconds(0.6f);
        var popup = settings.privacyPopup!;
        Assert.True(popup.GameObject.ActiveInHierarchy);
        var text = popup.Transform.Find("text")!.GameObject.GetComponent<UiText>()!;
        Assert.StartsWith("Troopway speichert deinen Fortschritt", text.Text);
        Assert.True(w.TapElement("ok"));
        w.StepSeconds(0.5f);
        // Confirming closes only the privacy popup, and the settings beneath stay open.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(settings.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("fr", "Touchez pour jouer", "Paramètres")]
    [InlineData("ja_JP.UTF-8", "タップしてスタート", "設定")]
    [InlineData("zh_CN.UTF-8", "Tap to start", "Settings")]
    [InlineData("xx", "Tap to start", "Settings")]
    public void TheScreensSpeakTheDeviceLanguage(string language, string tapToStart, string settingsTitle)
    {
        // The region and encoding may follow the language code, as in ja_JP.UTF-8. The zh_CN and
        // xx rows expect the English texts.
        using var w = new GameHost(language: language);
        w.OpenLevel();
        var hint = w.Ui.tut!.Transform.Find("caption")!.GameObject.GetComponent<UiText>()!;
        Assert.Equal(tapToStart, hint.Text);
        var settings = OpenSettings(w);
        var title = settings.popup!.Transform.Find("title")!.GameObject.GetComponent<UiText>()!;
        Assert.Equal(settingsTitle, title.Text);
    }
}
