/// <summary>How the mediation ad manager tells the ad controller that an interstitial or a rewarded ad has ended.</summary>
public interface OnMaxCallBackListener
{
    /// <summary>True: the interstitial was dismissed; false: it failed to display.</summary>
    void OnInterShowResult(bool complete);
    /// <summary>True: the reward was earned; false: the rewarded ad failed to display.</summary>
    void OnRewardShowResult(bool complete);
}
