using Troopway.Platform;

namespace troopway.util;

/// <summary>An authored text file (a game table) as the game reads it: its name for messages and its whole text.</summary>
[SharedAsset]
public sealed class TextAsset(string name, string text)
{
    /// <summary>The file name, or the full path when it was read from disk, so messages point at the right file.</summary>
    public string Name { get; } = name;
    public string Text { get; } = text;

    public override string ToString() => Name;
}
