namespace Troopway.Tests.World;

/// <summary>A copy of the game's authored content (modules, effects, tables) in a folder of the test's own, to break on purpose.</summary>
internal static class ContentCopy
{
    public static void Make(string target)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var part in new[] { "modules", "effects", "tables" })
            foreach (var file in Directory.GetFiles(Path.Combine(assets, part), "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(target, Path.GetRelativePath(assets, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to, overwrite: true);
            }
    }
}
