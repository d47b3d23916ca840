/*
 * Checks that a line logged through an interpolated string reaches a listener once, at its level,
 * with the text that ordinary string formatting gives.
 */
using Troopway.Platform;

namespace Troopway.Tests.Core;

public sealed class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void AnInterpolatedLineHeardReadsAsTheSameStringWouldAtItsLevel(LogLevel level)
    {
        string token = Guid.NewGuid().ToString("N");
        int count = 42;
        double ratio = 0.125;
        string? none = null;
        // Covers a format, a padded width and a null: "ab" in four places becomes two spaces and
        // ab, and the null leaves empty brackets.
        string expected = $"{token}: {count} of {ratio:F2}, [{"ab",4}] [{none}] {level}";
        var heard = new List<(LogLevel, string)>();
        // Listeners hear the whole process, so the random token keeps out lines from tests running
        // in parallel.
        Action<LogLevel, string> listen = (l, m) => { if (m.StartsWith(token, StringComparison.Ordinal)) lock (heard) heard.Add((l, m)); };
        Log.AddListener(listen);
        try
        {
            Assert.True(Log.IsHeard);
            // The literal is repeated in each call because passing the finished string would
            // bypass the interpolation being tested.
            switch (level)
            {
                case LogLevel.Info: Log.Info($"{token}: {count} of {ratio:F2}, [{"ab",4}] [{none}] {level}"); break;
                case LogLevel.Warning: Log.Warning($"{token}: {count} of {ratio:F2}, [{"ab",4}] [{none}] {level}"); break;
                default: Log.Error($"{token}: {count} of {ratio:F2}, [{"ab",4}] [{none}] {level}"); break;
            }
        }
        finally { Log.RemoveListener(listen); }
        Assert.Equal(new[] { (level, expected) }, heard);
    }
}
