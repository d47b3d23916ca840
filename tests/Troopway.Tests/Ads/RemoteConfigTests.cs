/*
 * Starts an AdsWorld with a given remote_config.json text, or none, and checks what the analytics
 * manager and then the ad controller make of it. The first test waits for the remote fetch to
 * settle and compares the manager's fields with the expected values. The second follows the
 * cool-down to its effect, by asking for another interstitial right after the first one has
 * closed.
 */
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Ads;

/// <summary>The three remote values as the analytics manager reads them from remote_config.json at start-up.</summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// The values are judged one by one: a cool-down of -5 falls back to 0 while spam_inters beside
    /// it still becomes true. Text that breaks off loses everything, even the 45.5 that was
    /// complete before the break. The last row has a good file, so its defaults come from the
    /// missing dependencies.
    /// </summary>
    [Theory]
    // file (null: none), dependencies available -> cool-down, interstitials on button presses, app-open ads
    [InlineData("{\"time_show_inters\": 45.5}", true, 45.5f, false, true)]
    [InlineData("{\"time_show_inters\": 30, \"spam_inters\": true, \"show_open_ads\": false}", true, 30f, true, false)]
    [InlineData(null, true, 0f, false, true)]
    [InlineData("{\"time_show_inters\": -5, \"spam_inters\": true}", true, 0f, true, true)]
    [InlineData("{\"time_show_inters\": 1e9}", true, 0f, false, true)]
    [InlineData("{\"time_show_inters\": \"30\", \"spam_inters\": 1}", true, 0f, false, true)]
    [InlineData("{\"time_show_inters\": 45.5, \"spam_inters\": tru", true, 0f, false, true)]
    [InlineData("[45.5]", true, 0f, false, true)]
    [InlineData("{\"time_show_inters\": 45.5, \"spam_inters\": true}", false, 0f, false, true)]
    public void TheRemoteValuesAreReadOnceValidatedAndOtherwiseKeepTheirDefaults(string? file, bool dependencies, float coolDown, bool spam, bool openAds)
    {
        using var w = new AdsWorld(remoteConfig: file, dependencies: dependencies ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.UnavailableMissing);
        Assert.True(w.StepUntil(() => w.Analytics.RemoteSettled, 3f), "the remote fetch never ended");
        var a = w.Analytics;
        Assert.Equal(coolDown, a.timeShowInters);
        Assert.Equal(spam, a.spamInters);
        Assert.Equal(openAds, a.showOpenAds);
        Assert.Equal(dependencies ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.UnavailableMissing, a.dependencyStatus);
        Assert.Equal(dependencies, a.remoteConfig != null);
        // App-open ads may load whatever the remote flag says.
        Assert.True(a.IsShowOpenAds());
    }

    [Theory]
    // remote cool-down -> a second interstitial right after the first closes
    [InlineData("{\"time_show_inters\": 45.5}", false)]
    [InlineData("{\"time_show_inters\": -30}", true)]
    [InlineData("{\"time_show_inters\": 99999}", true)]
    [InlineData(null, true)]
    public void AnAdControllerUnderARefusedOrMissingCoolDownShowsTheNextInterstitialAtOnce(string? file, bool showsAgain)
    {
        using var w = new AdsWorld(remoteConfig: file).Ready();
        int calls = 0;
        Assert.True(w.Ads.ShowInter(() => calls++, false));
        w.CloseAd();
        Assert.Equal(1, calls);
        Assert.True(w.StepUntil(() => w.Ads.interstitial?.IsLoaded == true, 3f));

        if (showsAgain) Assert.Equal(0f, w.Ads.timeShowInterValue);
        else Assert.InRange(w.Ads.timeShowInterValue, 44f, 45.5f);
        // A request inside the cool-down runs its callback at once, taking calls from 1 to 2 with
        // no ad up. An ad that does show holds the callback back, so calls stays at 1.
        w.Ads.ShowInter(() => calls++, false);
        Assert.Equal(showsAgain, w.Showing);
        Assert.Equal(showsAgain ? 1 : 2, calls);
    }
}
