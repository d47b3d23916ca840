using System.Reflection;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Layering;

/// <summary>
/// The compiler keeps Raylib in the backend; these checks hold the rest of the layering: what the built assemblies
/// reference, and which folders of the game may name the backend or the content builders.
/// </summary>
public sealed class LayeringTests
{
    static readonly string[] RuntimeFolders = { "core", "units", "world", "battle", "fx", "endgame", "ui", "ads", "progression" };

    [Fact]
    public void TheEngineAndTheGameAreBuiltWithoutRaylib()
    {
        foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(GameplayManager).Assembly })
        {
            var names = Array.ConvertAll(assembly.GetReferencedAssemblies(), a => a.Name ?? "");
            Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        }
        Assert.DoesNotContain(typeof(Engine).Assembly.GetReferencedAssemblies(), a => a.Name == "Troopway.Platform.Raylib");
    }

    [Fact]
    public void OnlyTheProgramNamesTheWindowBackend()
    {
        var users = GameSources().Where(f => File.ReadAllText(f).Contains("extern alias", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(GameFolder(), f)).ToList();
        Assert.Equal(new[] { "Program.cs" }, users);
    }

    [Fact]
    public void RuntimeFoldersNeverReachIntoContent()
    {
        var offenders = new List<string>();
        foreach (var folder in RuntimeFolders)
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameFolder(), folder), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (lines[i].Contains("Troopway.Content", StringComparison.Ordinal))
                    offenders.Add($"{Path.GetRelativePath(GameFolder(), file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.Empty(offenders);
    }

    static IEnumerable<string> GameSources() =>
        Directory.EnumerateFiles(GameFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    // The checks read the game's sources, found up the tree from the test build as the solution's neighbour.
    static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Troopway.slnx"))) return Path.Combine(dir.FullName, "src", "Troopway");
        throw new DirectoryNotFoundException($"no Troopway.slnx above {AppContext.BaseDirectory}: these checks need the source tree");
    }
}
