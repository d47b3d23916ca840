using System.Diagnostics;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void ValuesWriteThroughAndSurviveReopening()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("COST", 250);
        store.SetString("USER_DATA", "{\"Gold\":100,\"name\":\"关卡\"}");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = KeyValueStore.Open(dir);
        Assert.Equal(250, again.GetInt("COST"));
        Assert.Equal("{\"Gold\":100,\"name\":\"关卡\"}", again.GetString("USER_DATA"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal("x", again.GetString("COST", "x"));
        Assert.Equal(3, again.GetInt("USER_DATA", 3));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), content);
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddListener(listen);
        try
        {
            var store = KeyValueStore.Open(dir);
            Assert.Empty(store.Keys);
            store.SetInt("SOUND", 1);
        }
        finally { Log.RemoveListener(listen); }
        var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        lock (lines) Assert.Contains(lines, l => l.Contains(dir) && l.Contains("corrupt-"));
        Assert.Equal(1, KeyValueStore.Open(dir).GetInt("SOUND"));
    }

    [Fact]
    public void LeftoverTempFileFromACrashIsIgnored()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("JET", 0);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName + ".tmp"), "{\"JET\": 1, \"half");
        Assert.Equal(0, KeyValueStore.Open(dir).GetInt("JET", 5));
    }

    [Fact]
    public void ProcessKilledDuringWritesLeavesOldOrNewContentNeverBroken()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Troopway.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}");
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            // Wait until it is writing, then kill it at a different moment each round.
            var firstLine = p.StandardOutput.ReadLine();
            Assert.Equal("writing", firstLine);
            Thread.Sleep(30 + round * 37);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            string text = File.ReadAllText(Path.Combine(dir, KeyValueStore.FileName));
            var payload = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("payload").GetString()!;
            // Each write stores a counter and a letter run that depends on it, so a torn write would show.
            int n = int.Parse(payload[..payload.IndexOf(':')]);
            Assert.Equal($"{n}:{new string((char)('a' + n % 26), 4096)}", payload);
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
    }
}
