namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// The analytics service's start-up check of what it needs on the device. The simulated device answers
/// <see cref="Answer"/> (available unless told otherwise) on the service thread after a short delay.
/// </summary>
public sealed class AnalyticsDependencies
{
    public const float CheckSeconds = 0.2f;

    readonly ServiceThread thread;

    public AnalyticsDependencies(ServiceThread thread, AnalyticsDependencyStatus answer = AnalyticsDependencyStatus.Available)
    {
        this.thread = thread;
        Answer = answer;
    }

    /// <summary>What the next check reports (tests and a forced-failure setting change it).</summary>
    public AnalyticsDependencyStatus Answer { get; set; }

    /// <summary>Checks and, where it could, fixes; <paramref name="onResult"/> runs on the service thread.</summary>
    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        thread.After(CheckSeconds, () =>
        {
            var status = Answer;
            thread.Raise(() => onResult(status));
        });
    }
}
