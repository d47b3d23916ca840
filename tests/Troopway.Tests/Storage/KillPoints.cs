using System.Text.Json;
using troopway.managers;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Storage;

/// <summary>
/// The files a kill would leave behind if it struck right after any write of the store: at every write the store is
/// asked to write itself out, as a frame's end, a scene change or a lost display falling at that moment would ask,
/// and the file is kept as it then stands. A change that could reach the file in part shows up as a half-written file.
/// </summary>
internal sealed class KillPoints : IDisposable
{
    readonly KeyValueStore store;
    readonly List<JsonElement> left = new();

    public KillPoints(KeyValueStore store)
    {
        this.store = store;
        store.Flush();
        store.Changed += AfterWrite;
    }

    /// <summary>The store's file after each write, read as a later start reads it.</summary>
    public IReadOnlyList<JsonElement> Files => left;

    /// <summary>The profile each file holds.</summary>
    public IEnumerable<DataManager.UserData> Profiles => left.Select(Profile);

    public static DataManager.UserData Profile(JsonElement file)
    {
        Assert.True(DataManager.UserData.TryParse(file.GetProperty(DataManager.UserDataKey).GetString()!, new List<string>(), out var data, out var error), error);
        return data;
    }

    void AfterWrite()
    {
        store.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath!));
        left.Add(doc.RootElement.Clone());
    }

    public void Dispose() => store.Changed -= AfterWrite;
}
