namespace Troopway.Platform.Services;

/// <summary>Asks the outside world whether the device is really online. Runs off the main thread; never throws.</summary>
public interface IConnectionProbe
{
    Task<bool> IsOnlineAsync(CancellationToken cancellation = default);
}
