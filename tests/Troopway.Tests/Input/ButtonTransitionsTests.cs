using Troopway.Platform.Input;

namespace Troopway.Tests.Input;

public sealed class ButtonTransitionsTests
{
    // Each frame: the raw presses (d) and releases (u) that came since the last one, a colon, and what the device
    // holds at the frame (1 down, 0 up). The expected string is what each frame sees.
    [Theory]
    [InlineData("du:0 :0 :0", "100")]
    [InlineData("dudu:0 :0 :0 :0 :0", "10100")]
    [InlineData("d:1 :1 u:0 :0", "1100")]
    [InlineData(":1 :1 :0 :0", "1100")]
    [InlineData(":1 d:1 u:0 :0", "1100")]
    [InlineData("d:1 ud:1 :1 u:0", "1010")]
    [InlineData("u:0 :0", "00")]
    public void EveryPressAndReleaseReachesAFrameOfItsOwn(string frames, string seen)
    {
        var b = new ButtonTransitions();
        var got = new System.Text.StringBuilder();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            foreach (char c in parts[0]) b.Add(c == 'd');
            got.Append(b.Next(parts[1] == "1") ? '1' : '0');
        }
        Assert.Equal(seen, got.ToString());
    }

    [Fact]
    public void MoreClicksThanItKeepsAreDroppedWholeAndTheRestReadInOrder()
    {
        var b = new ButtonTransitions();
        for (int i = 0; i < ButtonTransitions.Capacity; i++) { b.Add(true); b.Add(false); }
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < ButtonTransitions.Capacity + 2; i++) seen.Append(b.Next(false) ? '1' : '0');
        Assert.Equal(string.Concat(Enumerable.Repeat("10", ButtonTransitions.Capacity / 2)) + "00", seen.ToString());
    }
}
