/// <summary>What the loading screen asks of other parts of the game; one set per engine, made on first use.</summary>
public sealed class LoadingHooks
{
    /// <summary>Asked for when the switch is due and app-open ads are on; the ad layer hooks in here.</summary>
    public Action? ShowFirstOpenAd;
}
