using Troopway.Platform.Storage;

namespace Troopway.StoreWriter;

/// <summary>
/// Writes the store frame after frame as fast as it can until killed; the store tests kill it mid-write. Each frame is
/// one change of two values that belong together, with a flush tried between them as a frame end or a scene change
/// could, so a file that ever held half a change would show it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var store = KeyValueStore.Open(args[0]);
        Frame(store, 0);
        Console.WriteLine("writing");
        Console.Out.Flush();
        for (int n = 1; ; n++) Frame(store, n);
    }

    static void Frame(KeyValueStore store, int n)
    {
        using (store.BeginBatch())
        {
            store.SetString("payload", Payload(n));
            store.Flush();
            store.SetInt("count", n);
        }
        store.Flush();
    }

    static string Payload(int n) => $"{n}:{new string((char)('a' + n % 26), 4096)}";
}
