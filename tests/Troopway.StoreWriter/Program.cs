using Troopway.Platform.Storage;

namespace Troopway.StoreWriter;

/// <summary>Writes the store as fast as it can until killed; the store tests kill it mid-write.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var store = KeyValueStore.Open(args[0]);
        store.SetString("payload", Payload(0));
        Console.WriteLine("writing");
        Console.Out.Flush();
        for (int n = 1; ; n++) store.SetString("payload", Payload(n));
    }

    static string Payload(int n) => $"{n}:{new string((char)('a' + n % 26), 4096)}";
}
