using System.Net;

namespace Troopway.Platform.Services;

/// <summary>
/// The connection check: one HEAD request to a well-known address with a time-out. Online means an answer with
/// status 200; a network error, any other status or the time-out all mean offline.
/// </summary>
public sealed class HeadConnectionProbe : IConnectionProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    // One client for the whole app: sockets are pooled and reused, as HttpClient intends.
    static readonly HttpClient sharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly HttpMessageInvoker client;

    public HeadConnectionProbe(Uri address, TimeSpan timeout, HttpMessageInvoker? client = null)
    {
        Address = address;
        Timeout = timeout;
        this.client = client ?? sharedClient;
    }

    public Uri Address { get; }
    public TimeSpan Timeout { get; }

    public async Task<bool> IsOnlineAsync(CancellationToken cancellation = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, Address);
            using var response = await client.SendAsync(request, limit.Token).ConfigureAwait(false);
            bool online = response.StatusCode == HttpStatusCode.OK;
            Log.Info($"connection check: HEAD {Address} answered {(int)response.StatusCode}{(online ? "" : ", counted as offline")}");
            return online;
        }
        catch (OperationCanceledException)
        {
            Log.Info($"connection check: HEAD {Address} timed out after {Timeout.TotalSeconds:0.#} s");
            return false;
        }
        catch (HttpRequestException e)
        {
            Log.Info($"connection check: HEAD {Address} failed: {e.Message}");
            return false;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"connection check: HEAD {Address} could not be sent: {e.Message}");
            return false;
        }
    }
}
