namespace Troopway.Platform.Services.Ads;

/// <summary>What one impression earned: micro-units of <see cref="CurrencyCode"/> (1,000,000 micros = 1 unit).</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode)
{
    public double Value => ValueMicros / 1_000_000.0;
}
