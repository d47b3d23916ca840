namespace Troopway.Platform.Services.Ads;

/// <summary>
/// Prices of raised payments waiting for their delivery: put on the thread that raises, taken on the worker as each
/// payment is delivered, in the same order, so one kept delegate serves every payment of an ad.
/// </summary>
internal static class AdPayments
{
    public static void Put(Queue<AdValue> payments, AdValue value)
    {
        lock (payments) payments.Enqueue(value);
    }

    public static AdValue Take(Queue<AdValue> payments)
    {
        lock (payments) return payments.TryDequeue(out var value) ? value : default;
    }
}
