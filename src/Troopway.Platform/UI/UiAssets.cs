namespace Troopway.Platform.UI;

/// <summary>Finds the assets folder: beside the program (where the build copies it) or up the tree from it (tests, dotnet run).</summary>
public static class UiAssets
{
    static string? root;

    /// <summary>The assets folder; may be set by the host before anything loads.</summary>
    public static string Root
    {
        get => root ??= Find();
        set => root = value;
    }

    public static string Resolve(string relative) => Path.Combine(Root, relative);

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
