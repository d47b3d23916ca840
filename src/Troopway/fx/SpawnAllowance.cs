namespace troopway.managers;

/// <summary>
/// How many effects of one kind may still start: it refills at a steady rate up to a burst, so a big battle shows no
/// more of them at once than the pool prewarmed for it holds, and starts none that would have to be made mid-fight.
/// </summary>
public struct SpawnAllowance
{
    readonly float perSecond, burst;
    float left, clock;

    public SpawnAllowance(float perSecond, float burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        left = burst;
        clock = float.NaN;
    }

    /// <summary>True, and one less left, when one more may start at <paramref name="now"/>.</summary>
    public bool Take(float now)
    {
        left = float.IsNaN(clock) ? burst : MathF.Min(burst, left + (now - clock) * perSecond);
        clock = now;
        if (left < 1f) return false;
        left -= 1f;
        return true;
    }
}
