/*
 * Checks that HeadConnectionProbe reports online for a 200 answer to a HEAD request and offline
 * for other statuses, errors and timeouts. The first tests put a scripted handler behind the
 * probe, so no network is touched. The later ones use loopback sockets and the probe's own HTTP
 * client, to cover a real answer, a silent server and a closed port. The last test reads the
 * device's reachability and sets a fixed one.
 */
using System.Net;
using System.Net.Sockets;
using Troopway.Platform.Services;

namespace Troopway.Tests.Services;

public sealed class HeadConnectionProbeTests
{
    static readonly Uri Address = new("https://check.example/");

    /// <summary>
    /// Stands in for the network: it notes the method of each request and hands the reply over to
    /// the test's delegate.
    /// </summary>
    sealed class Answering(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public readonly List<HttpMethod> Methods = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The handler may be called on a pool thread, and a plain List does not stand
            // concurrent writes.
            lock (Methods) Methods.Add(request.Method);
            return answer(request, cancellationToken);
        }
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, false)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public async Task OnlyStatus200CountsAsOnline(int status, bool online)
    {
        var handler = new Answering((_, _) => Task.FromResult(new HttpResponseMessage((HttpStatusCode)status)));
        var probe = new HeadConnectionProbe(Address, TimeSpan.FromSeconds(3), new HttpMessageInvoker(handler));
        Assert.Equal(online, await probe.IsOnlineAsync(TestContext.Current.CancellationToken));
        // Comparing the whole list also proves that a single request went out, with no retry and
        // no fallback to GET.
        Assert.Equal(new[] { HttpMethod.Head }, handler.Methods);
    }

    [Fact]
    public async Task ANetworkErrorCountsAsOffline()
    {
        // This throws straight out of SendAsync instead of returning a faulted task, and the probe
        // has to turn it into false.
        var handler = new Answering((_, _) => throw new HttpRequestException("no route to host"));
        var probe = new HeadConnectionProbe(Address, TimeSpan.FromSeconds(3), new HttpMessageInvoker(handler));
        Assert.False(await probe.IsOnlineAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task AnAnswerThatNeverComesTimesOutAsOffline()
    {
        var handler = new Answering(async (_, ct) =>
        {
            // Only the token can end this delay, so the probe must cancel the request when its 200
            // ms are over; the OK below is never reached.
            await Task.Delay(Timeout.Infinite, ct);
            return new HttpResponseMessage(HttpStatusCode.OK);
        });
        var probe = new HeadConnectionProbe(Address, TimeSpan.FromMilliseconds(200), new HttpMessageInvoker(handler));
        // The outer 10 seconds turn a probe that ignores its timeout into a failed test instead of
        // a hung run.
        Assert.False(await probe.IsOnlineAsync(TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// Port 0 lets the system choose. The number can be read only after Start, and the port is
    /// released again so that the caller can bind it or leave it closed.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task ARealServerAnsweringHeadWith200IsOnline()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening begins before the probe is made, so a request that arrives ahead of GetContext
        // waits in the queue.
        listener.Start();
        string? method = null;
        // The server waits on a thread of its own: with every core busy with other tests' games, a pooled thread may
        // come too late for the probe's patience.
        var serve = Task.Factory.StartNew(() =>
        {
            var ctx = listener.GetContext();
            method = ctx.Request.HttpMethod;
            ctx.Response.StatusCode = 200;
            ctx.Response.Close();
        }, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var probe = new HeadConnectionProbe(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(10));
        Assert.True(await probe.IsOnlineAsync(TestContext.Current.CancellationToken));
        // Awaiting the server brings its exceptions into the test and guarantees that method is
        // written before it is read.
        await serve.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        Assert.Equal("HEAD", method);
    }

    [Fact]
    public async Task ARealServerThatAcceptsButNeverAnswersTimesOut()
    {
        // The system completes connections for a listening socket even though nobody accepts them
        // here, so the probe connects and then waits for an answer that never comes.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            var probe = new HeadConnectionProbe(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(300));
            Assert.False(await probe.IsOnlineAsync(TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public async Task NobodyListeningIsOffline()
    {
        // FreePort has already closed its listener, so the connection attempt finds nobody.
        var probe = new HeadConnectionProbe(new Uri($"http://127.0.0.1:{FreePort()}/"), TimeSpan.FromSeconds(3));
        Assert.False(await probe.IsOnlineAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public void TheDeviceReachabilityCanBeReadAndFixed()
    {
        // The value depends on the machine running the test, so it only has to be a defined
        // member.
        var value = new SystemNetworkReachability().Current;
        Assert.True(Enum.IsDefined(value));
        var fixedOne = new FixedNetworkReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, fixedOne.Current);
        fixedOne.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, fixedOne.Current);
    }
}
