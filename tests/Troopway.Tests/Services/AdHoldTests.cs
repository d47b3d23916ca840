using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;
using Troopway.Tests.Audio;

namespace Troopway.Tests.Services;

/// <summary>While a full-screen ad shows, the game below it holds still: its time, its sound and its finger.</summary>
public sealed class AdHoldTests
{
    [Theory]
    // ad -> covers the app (the game's own ad takes the foreground as an ad's screen does on a phone)
    [InlineData(AdFormat.Interstitial, true)]
    [InlineData(AdFormat.Rewarded, true)]
    [InlineData(AdFormat.AppOpen, false)]
    public void TheGamesTimeSoundAndFingerWaitForTheAdAndComeBackAfterIt(AdFormat format, bool covers)
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 3, CloseAfterSeconds = 1 });
        var canvas = rig.Engine.Ui.CreateCanvas("game", 10);
        int clicks = 0;
        var button = canvas.Rect.CreateChild("button").Stretch();
        button.AddComponent<UiImage>();
        button.AddComponent<Button>().OnClick += () => clicks++;
        var music = AudioSourceTests.MakeSource(AudioSourceTests.ToneClip(20f));
        music.Play();
        var pauses = new List<bool>();
        rig.Engine.App.PauseChanged += pauses.Add;
        var ad = rig.Loaded(format);

        ad.Show();
        float gameTime = rig.Engine.Time.Time, played = music.Time;
        var middle = new Vector2(270f, 200f);
        rig.Script.Tap(middle);
        Assert.True(rig.Engine.Pointer.Captured);
        rig.Finger.Press(middle);
        rig.Seconds(1.5f);
        Assert.True(rig.Engine.Pointer.Captured);
        Assert.Equal(gameTime, rig.Engine.Time.Time);
        Assert.Equal(played, music.Time, 0.001f);
        Assert.True(rig.Engine.Audio.Paused);
        Assert.Equal(covers ? new[] { true } : Array.Empty<bool>(), pauses);
        Assert.Equal(0, clicks);

        // A press that began over the ad stays the ad's until it is let go, even after the ad has ended.
        rig.Seconds(2f);
        Assert.False(rig.Screen.IsShowingFullScreenAd);
        Assert.True(rig.Engine.Pointer.Captured);
        rig.Finger.Release();
        rig.Engine.Step(AdRig.Frame);
        rig.Engine.Step(AdRig.Frame);
        Assert.False(rig.Engine.Pointer.Captured);
        Assert.Equal(0, clicks);
        Assert.Equal(covers ? new[] { true, false } : Array.Empty<bool>(), pauses);
        Assert.True(rig.Engine.Time.Time > gameTime);
        Assert.True(music.Time > played);
        rig.Script.Tap(middle);
        Assert.Equal(1, clicks);
    }
}
