namespace Troopway.Platform.Storage;

/// <summary>What a name in a folder is, found without following it.</summary>
public enum FileEntryKind { Missing, File, Folder, Link, Special }
