using System.Diagnostics;
using Troopway.Platform.Host;
using Troopway.Platform.Input;

namespace Troopway.Tests.Window;

public sealed class XRawButtonsTests
{
    // xdotool's clicks: press and release with no time between them, and clicks a millisecond apart.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 1)]
    public void ClicksQuickerThanAFrameAreEachReadAsAPressAndARelease(int clicks, int delayMs)
    {
        VirtualScreen.Require("xdotool");
        using var screen = new VirtualScreen();
        using var raw = XRawButtons.TryOpen(screen.Display);
        Assert.NotNull(raw);
        using var p = Xdotool.Start(screen.Display, "click", "--repeat", Xdotool.N(clicks), "--delay", Xdotool.N(delayMs), "1");
        var buttons = new ButtonTransitions();
        int presses = 0;
        bool last = false;
        var watch = Stopwatch.StartNew();
        var exited = TimeSpan.Zero;
        // Frames run while the server delivers and, once xdotool is done (a busy machine starts it late), until every
        // edge has had its frame; the device itself reads "up" all along, as it does after a quick click.
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (exited == TimeSpan.Zero && p.HasExited) exited = watch.Elapsed;
            if (exited != TimeSpan.Zero && watch.Elapsed - exited > TimeSpan.FromSeconds(0.5) && buttons.Pending == 0) break;
            raw!.Drain(buttons, cursorOnWindow: true);
            bool down = buttons.Next(false);
            if (down && !last) presses++;
            last = down;
            // A slow frame, as on a weak machine at 15 fps.
            Thread.Sleep(66);
        }
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool hung");
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(clicks, presses);
        Assert.False(last);
    }
}
