/*
 * Checks the key-value store against a real folder on disk: what a flush writes, what a reopened
 * store reads back, and how the store copes with damaged, planted or unwritable files. Most tests
 * follow one path: prepare the folder, open a store, change and flush it, then open a second store
 * on the same folder, so that the answer comes from the file and not from memory. Tests that
 * expect a warning, or expect none, collect log lines through a listener. The last test kills a
 * separate writer process to see what an interrupted save leaves behind.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and cases cannot
    /// see one another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that was never created raises DirectoryNotFoundException, which is an IOException,
    /// so tests that create nothing still end cleanly.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void FlushedValuesSurviveReopening()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("COST", 250);
        store.SetString("USER_DATA", "{\"Gold\":100,\"name\":\"关卡\"}");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();

        var again = KeyValueStore.Open(dir);
        Assert.Equal(250, again.GetInt("COST"));
        Assert.Equal("{\"Gold\":100,\"name\":\"关卡\"}", again.GetString("USER_DATA"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // Reading a key as the other type yields the caller's default: COST holds a number, so the
        // text read gives "x", and USER_DATA holds text, so the number read gives 3.
        Assert.Equal("x", again.GetString("COST", "x"));
        Assert.Equal(3, again.GetInt("USER_DATA", 3));
    }

    [Fact]
    public void ASetReachesTheFileAtTheNextFlushAndABatchReachesItWhole()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("Gold", 100);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal((0, 1), (store.HasUnsavedChanges ? 1 : 0, store.FileWrites));
        // With nothing changed since the last flush, this one must leave the write count at 1.
        store.Flush();
        Assert.Equal(1, store.FileWrites);

        using (store.BeginBatch())
        {
            store.SetInt("Gold", 50);
            // A flush inside an open batch is held back, so a second store still reads the old 100
            // from the file.
            store.Flush();
            Assert.Equal(100, KeyValueStore.Open(dir).GetInt("Gold"));
            // Closing the inner batch must not release the outer one: the flush that follows still
            // writes nothing, and Attack stays out of the file.
            using (store.BeginBatch()) store.SetInt("Attack", 1);
            store.Flush();
            Assert.False(KeyValueStore.Open(dir).HasKey("Attack"));
        }
        Assert.Equal(50, store.GetInt("Gold"));
        // Ending the batch does not write by itself. The count moves to 2 only at the next flush,
        // which carries Gold and Attack together.
        Assert.Equal(1, store.FileWrites);
        store.Flush();
        var again = KeyValueStore.Open(dir);
        Assert.Equal((50, 1, 2), (again.GetInt("Gold"), again.GetInt("Attack"), store.FileWrites));
    }

    [Fact]
    public void NumbersAndTextsReadFromTheFileAreWrittenBackAsTheyWere()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, "{\"big\": 12345678901234567890, \"half\": 1.5, \"small\": -7e2, \"name\": \"关卡 <a&b>\"}");
        var store = KeyValueStore.Open(dir);
        // GetInt fits any number into an int: too large a value stops at int.MaxValue, 1.5 loses
        // its fraction, and -7e2 is worked out to -700.
        Assert.Equal((int.MaxValue, 1, -700), (store.GetInt("big"), store.GetInt("half"), store.GetInt("small")));
        // The flush needs a change to have something to write; the untouched entries are then
        // written out again along with the new one.
        store.SetInt("new", 3);
        store.Flush();
        var root = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement;
        // Compares raw text, because a trip through a double would lose the last digits of a
        // 20-digit number and could turn -7e2 into -700.
        Assert.Equal("12345678901234567890", root.GetProperty("big").GetRawText());
        Assert.Equal("1.5", root.GetProperty("half").GetRawText());
        Assert.Equal("-7e2", root.GetProperty("small").GetRawText());
        Assert.Equal("关卡 <a&b>", root.GetProperty("name").GetString());
        Assert.Equal(3, root.GetProperty("new").GetInt32());
    }

    [Fact]
    public void SettingAValueAgainAllocatesNothing()
    {
        var store = KeyValueStore.Open(dir);
        const string text = "a text the caller already holds";
        // COST takes a new value on each pass, so real changes are measured and not only repeats.
        // No flush happens inside the probe, which keeps the cost of writing the file out of the
        // figure.
        long bytes = Troopway.Harness.AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                store.SetInt("COST", i);
                store.SetString("NAME", text);
                store.DeleteKey("missing");
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(text, store.GetString("NAME"));
    }

    /// <summary>
    /// The cases cover broken syntax, an empty file and valid JSON whose root is an array. Even
    /// "[]" is refused, since the root has to be an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("[]")]
    [InlineData("")]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), content);
        var lines = new List<string>();
        // Listeners also receive lines from tests running in parallel, hence the lock here and the
        // search for this test's folder in the assertion below.
        Action<LogLevel, string> listen = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddListener(listen);
        try
        {
            var store = KeyValueStore.Open(dir);
            Assert.Empty(store.Keys);
            store.SetInt("SOUND", 1);
            store.Flush();
        }
        finally { Log.RemoveListener(listen); }
        var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        lock (lines) Assert.Contains(lines, l => l.Contains(dir) && l.Contains("corrupt-"));
        Assert.Equal(1, KeyValueStore.Open(dir).GetInt("SOUND"));
    }

    /// <summary>
    /// Creates a named pipe through the C library and returns 0 on success, so the pipe case needs
    /// a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    string PrefsPath => Path.Combine(dir, KeyValueStore.FileName);

    /// <summary>Lines logged with this test's folder in them (other tests log at the same time).</summary>
    List<string> Logged(Action act)
    {
        // Filtering by the unique folder name lets callers assert an exact number of lines. The
        // listener is removed even when the action throws, and the result is copied under the lock
        // because another thread may still be inside the listener.
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, m) => { if (m.Contains(dir)) lock (lines) lines.Add(m); };
        Log.AddListener(listen);
        try { act(); }
        finally { Log.RemoveListener(listen); }
        lock (lines) return new List<string>(lines);
    }

    static string Outside(string name) => Path.Combine(Path.GetTempPath(), $"troopway-outside-{name}-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to /dev/zero", "symbolic link")]
    [InlineData("link to a file outside", "symbolic link")]
    [InlineData("folder", "folder")]
    [InlineData("5 MB file", "larger than 4 MB")]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    [InlineData("JSON string", "not an object")]
    public void AnythingButAReadableFileIsRenamedAsideUnreadAndTheStoreStartsFresh(string planted, string reason)
    {
        Directory.CreateDirectory(dir);
        string outside = Outside("target");
        // The link's target is a readable profile, so a store that followed the link would show a
        // SOUND key instead of starting empty.
        File.WriteAllText(outside, "{\"SOUND\": 0}");
        byte[]? bytes = null;
        switch (planted)
        {
            // 0x1B6 is octal 666, read and write permission for everyone before the process's
            // umask is applied.
            case "fifo": Assert.Equal(0, mkfifo(PrefsPath, 0x1B6)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            case "link to a file outside": File.CreateSymbolicLink(PrefsPath, outside); break;
            case "folder": Directory.CreateDirectory(Path.Combine(PrefsPath, "inside")); break;
            // The braces around the spaces make this a valid empty object, so size alone can be
            // the ground for refusing it: 5,242,880 bytes against a 4 MB limit.
            case "5 MB file": bytes = new byte[5 * 1024 * 1024]; bytes.AsSpan().Fill((byte)' '); bytes[0] = (byte)'{'; bytes[^1] = (byte)'}'; break;
            // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte, so decoding the
            // key must fail.
            case "invalid UTF-8": bytes = new byte[] { (byte)'{', (byte)'"', (byte)'a', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }; break;
            case "JSON string": bytes = "\"x\""u8.ToArray(); break;
        }
        if (bytes != null) File.WriteAllBytes(PrefsPath, bytes);
        try
        {
            KeyValueStore? store = null;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            // A pipe opened for reading would wait for a writer forever.
            var lines = Logged(() => Assert.True(Task.Run(() => store = KeyValueStore.Open(dir)).Wait(TimeSpan.FromSeconds(20)), "opening the store hung"));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 16 * 1024 * 1024, "the store read far more than a profile");
            Assert.Empty(store!.Keys);
            var line = Assert.Single(lines);
            Assert.Contains(reason, line);

            // Looks for entries and not just files, because the thing moved aside may be a folder,
            // a pipe or a link.
            var aside = Assert.Single(Directory.GetFileSystemEntries(dir, KeyValueStore.FileName + ".corrupt-*"));
            Assert.Contains(Path.GetFileName(aside), line);
            // Each case checks that the planted thing itself was renamed: a link keeps its target,
            // a folder its contents and a file its exact bytes.
            switch (planted)
            {
                case "fifo": Assert.Equal(FileEntryKind.Special, FileEntry.Inspect(aside, out _)); break;
                case "link to /dev/zero": Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget); break;
                case "link to a file outside": Assert.Equal(outside, new FileInfo(aside).LinkTarget); break;
                case "folder": Assert.True(Directory.Exists(Path.Combine(aside, "inside"))); break;
                default: Assert.Equal(bytes, File.ReadAllBytes(aside)); break;
            }
            Assert.False(File.Exists(PrefsPath) || Directory.Exists(PrefsPath));

            store.SetInt("SOUND", 1);
            store.Flush();
            // The new save has to be a regular file of its own. Had it gone through a planted
            // link, the outside file checked below would have changed.
            Assert.Equal(FileEntryKind.File, FileEntry.Inspect(PrefsPath, out _));
            Assert.Equal(1, KeyValueStore.Open(dir).GetInt("SOUND"));
            Assert.Equal("{\"SOUND\": 0}", File.ReadAllText(outside));
        }
        finally { File.Delete(outside); }
    }

    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a dangling link outside")]
    [InlineData("a folder")]
    public void ATempNameTakenByAnythingIsNeverWrittenThrough(string planted)
    {
        // The store is opened before anything is planted, so the obstacle is met during the save
        // and not during opening.
        var store = KeyValueStore.Open(dir);
        string outside = Outside("tmp");
        string legacyTemp = PrefsPath + ".tmp";
        if (planted == "a link to a file outside") { File.WriteAllText(outside, "keep me"); File.CreateSymbolicLink(legacyTemp, outside); }
        if (planted == "a dangling link outside") File.CreateSymbolicLink(legacyTemp, outside);
        if (planted == "a folder") Directory.CreateDirectory(Path.Combine(legacyTemp, "inside"));
        try
        {
            var lines = Logged(() => { store.SetInt("JET", 1); store.SetString("NAME", "x"); store.Flush(); });
            Assert.Empty(lines);
            Assert.Equal(1, KeyValueStore.Open(dir).GetInt("JET"));
            if (planted == "a link to a file outside") Assert.Equal("keep me", File.ReadAllText(outside));
            // Writing through a dangling link would create its target, so the target's absence
            // shows that the link was not followed.
            if (planted == "a dangling link outside") Assert.False(File.Exists(outside));
            if (planted == "a folder") Assert.True(Directory.Exists(Path.Combine(legacyTemp, "inside")));
            // Only the store's own file and what was planted: no temp file is left behind.
            Assert.Equal(new[] { KeyValueStore.FileName, KeyValueStore.FileName + ".tmp" },
                Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order().ToArray());
        }
        finally { File.Delete(outside); }
    }

    /// <summary>
    /// For a repeated key the last value wins, here "two". An object or array is not held at all,
    /// so the text read falls back to an empty string while SOUND is still read.
    /// </summary>
    [Theory]
    [InlineData("{\"USER_DATA\": \"one\", \"SOUND\": 1, \"USER_DATA\": \"two\"}", "\"USER_DATA\" is there twice", "two")]
    [InlineData("{\"USER_DATA\": {\"Gold\": 5}, \"SOUND\": 1}", "\"USER_DATA\" holds a object", "")]
    [InlineData("{\"USER_DATA\": [1, 2], \"SOUND\": 1}", "\"USER_DATA\" holds a array", "")]
    public void ValuesTheStoreCannotHoldAreKeptInACopyOfTheFileAndTheRestIsRead(string content, string reason, string userData)
    {
        Directory.CreateDirectory(dir);
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);
        KeyValueStore? store = null;
        var lines = Logged(() => store = KeyValueStore.Open(dir));
        var line = Assert.Single(lines);
        Assert.Contains(reason, line);
        Assert.Equal(1, store!.GetInt("SOUND"));
        Assert.Equal(userData, store.GetString("USER_DATA"));
        var aside = Assert.Single(Directory.GetFiles(dir, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Asking for a copy again returns the path of the one made while opening. Unlike a file
        // that cannot be read at all, this one also stays in place with its bytes unchanged.
        Assert.Equal(aside, store.KeepCopyOfFile());
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsReportedOnceAndTheGameGoesOn()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("A", 1);
        store.Flush();
        // A folder where the file goes: the rename over it fails on every save until it is gone.
        File.Delete(PrefsPath);
        // The folder is given content because a rename could replace an empty one on some systems.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        // Two saves fail but a single line is expected, so the failure is not logged again at each
        // flush.
        var lines = Logged(() => { store.SetInt("A", 2); store.Flush(); store.SetInt("A", 3); store.Flush(); });
        var line = Assert.Single(lines);
        Assert.Contains("could not be saved", line);
        Assert.Equal(3, store.GetInt("A"));
        // Only the blocking folder may remain, which shows that the failed saves left no temporary
        // files.
        Assert.Single(Directory.GetFileSystemEntries(dir));
        Directory.Delete(PrefsPath, true);
        // After the obstacle is gone a new change and flush must succeed, so the earlier failures
        // have not switched saving off.
        store.SetInt("A", 4);
        store.Flush();
        Assert.Equal(4, KeyValueStore.Open(dir).GetInt("A"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyFolderNameIsRefusedBeforeAnythingIsCreated(string folder)
    {
        var e = Assert.Throws<ArgumentException>(() => KeyValueStore.Open(folder));
        Assert.Contains("empty", e.Message);
    }

    [Fact]
    public void LeftoverTempFileFromACrashIsIgnored()
    {
        var store = KeyValueStore.Open(dir);
        store.SetInt("JET", 0);
        store.Flush();
        // Cut-off JSON with a different value. Reading 1 would mean the temp file was preferred,
        // and 5 that the store had started empty; only 0 comes from the real file.
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName + ".tmp"), "{\"JET\": 1, \"half");
        Assert.Equal(0, KeyValueStore.Open(dir).GetInt("JET", 5));
    }

    [Fact]
    public void ProcessKilledDuringWritesLeavesOldOrNewContentNeverBroken()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Troopway.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"missing {writer}");
        // All rounds share one folder, so each later writer starts with what the previous kill
        // left there.
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            // Wait until it is writing, then kill it at a different moment each round.
            var firstLine = p.StandardOutput.ReadLine();
            Assert.Equal("writing", firstLine);
            // The delay grows from 30 ms to 215 ms in steps of 37.
            Thread.Sleep(30 + round * 37);
            p.Kill(entireProcessTree: true);
            // Killing does not wait for the process to end, so this keeps the file from being read
            // while the writer might still be running.
            p.WaitForExit();

            string text = File.ReadAllText(Path.Combine(dir, KeyValueStore.FileName));
            var root = System.Text.Json.JsonDocument.Parse(text).RootElement;
            var payload = root.GetProperty("payload").GetString()!;
            // Each write stores a counter and a letter run that depends on it, so a torn write would show.
            int n = int.Parse(payload[..payload.IndexOf(':')]);
            // For n = 27 the remainder is 1, so the payload must be "27:" followed by 4096 letters
            // b. A mix of two writes would break the letter, the length or the number.
            Assert.Equal($"{n}:{new string((char)('a' + n % 26), 4096)}", payload);
            // The count is set in the same change, after a flush tried between the two: both land or neither.
            Assert.Equal(n, root.GetProperty("count").GetInt32());
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
    }
}
