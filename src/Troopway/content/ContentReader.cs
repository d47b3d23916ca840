/*
 * Builds the whole ContentCatalogue in one pass over an assets folder. Read first has
 * ReadCatalogue check the list of ids and names, then loads the piece kinds that track modules
 * need and the themes that maps and castles share, and only then opens the file of each entry.
 * Effects and tables come last and do not depend on the modules. Nothing is caught on the way, so
 * a caller receives a complete catalogue or an exception, never a partial one.
 */
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the game's content catalogue from an assets folder: assets/modules/catalogue.json names the track modules,
/// endgame maps and castles by id, each read from its own file with the piece kinds and the themes; the effects and
/// the five tables follow. The first fault stops start-up naming its file.
/// </summary>
public static class ContentReader
{
    public const string CatalogueFile = "catalogue.json";
    const string Help = "assets/modules/README.md for the catalogue";

    /// <summary>The assets beside the game binary, where the build copies them.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static ContentCatalogue ReadDefault() => Read(DefaultFolder);

    public static ContentCatalogue Read(string assets)
    {
        var modules = Path.Combine(assets, "modules");
        // The entries are checked before any of their names is built into a path by the loaders
        // below.
        var catalogue = ReadCatalogue(AuthoredJson.ReadFile(Path.Combine(modules, CatalogueFile), "the module catalogue is missing", "catalogue"));
        var pieces = PieceKindReader.Read(Path.Combine(modules, PieceKindReader.FileName));
        var themes = EndgameMapLoader.ReadThemes(Path.Combine(modules, "endgame", EndgameMapLoader.ThemesFile));

        // ReadCatalogue has made each id equal to its position, and this loop keeps the order, so
        // track[id] is the module with that id. The same holds for maps and castles; sorting or
        // skipping entries would break it.
        var track = new List<CatalogueModule>(catalogue.Track.Count);
        foreach (var e in catalogue.Track)
        {
            var data = ModuleLoader.LoadFor(e.Id, e.Name, Path.Combine(modules, "track"), pieces);
            // The length comes from the module's own file, not from the catalogue, so the entry
            // cannot disagree with the data beside it.
            track.Add(new CatalogueModule(new ModuleEntry(e.Id, e.Name, e.Kind, data.Length), data));
        }
        var maps = new List<CatalogueMap>(catalogue.Endgame.Count);
        foreach (var e in catalogue.Endgame)
        {
            var data = EndgameMapLoader.LoadFor(e.Id, e.Name, Path.Combine(modules, "endgame"), themes);
            maps.Add(new CatalogueMap(new ModuleEntry(e.Id, e.Name, ModuleKind.Endgame, data.Length), data));
        }
        var castles = new List<CatalogueCastle>();
        // The castle list is optional: a catalogue without one yields an empty castle list,
        // whereas track and endgame must each hold an entry.
        foreach (var e in catalogue.Castle ?? Array.Empty<CatalogueCastleEntry>())
        {
            var data = CastleLoader.LoadFor(e.Id, e.Name, Path.Combine(modules, "castle"), themes);
            castles.Add(new CatalogueCastle(new ModuleEntry(e.Id, e.Name, ModuleKind.Castle, data.Length), data));
        }
        var effects = EffectLibrary.Read(Path.Combine(assets, "effects", EffectLibrary.FileName));
        var tables = Path.Combine(assets, "tables");
        // The arguments are told apart only by position, and all come from the same method, so the
        // compiler would not notice two of them swapped.
        var gameTables = new GameTables(
            TableLoader.ReadAsset(tables, TableLoader.LevelsFile), TableLoader.ReadAsset(tables, TableLoader.BossLevelsFile),
            TableLoader.ReadAsset(tables, TableLoader.HeroesFile), TableLoader.ReadAsset(tables, TableLoader.EnemiesFile),
            TableLoader.ReadAsset(tables, TableLoader.BossesFile));
        return new ContentCatalogue(track, maps, themes, effects, pieces, gameTables, castles);
    }

    /// <summary>
    /// The catalogue file: ids run 0, 1, 2, ... in the order written (the level table and saved profiles hold them),
    /// and a name is a file name's part of lower-case letters, digits and underscores, given once.
    /// </summary>
    internal static CatalogueFile ReadCatalogue(TextAsset asset)
    {
        var file = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.CatalogueFile, "catalogue", Help);
        if (file.Track.Count == 0) throw AuthoredJson.Fail(asset, "$.track", "\"track\" lists no module; levels need at least one");
        if (file.Endgame.Count == 0) throw AuthoredJson.Fail(asset, "$.endgame", "\"endgame\" lists no map; every level ends on one");
        for (int i = 0; i < file.Track.Count; i++)
        {
            var e = file.Track[i];
            CheckEntry(asset, "track", i, e.Id, e.Name, file.Track.Count, k => file.Track[k].Name);
            // Read assigns the Endgame and Castle kinds itself to entries of the other two lists,
            // so a track module claiming either would be mistaken for one of those.
            if (e.Kind == ModuleKind.Endgame) throw AuthoredJson.Fail(asset, $"$.track[{i}].kind", $"track[{i}] ('{e.Name}'): \"endgame\" is the kind of the maps under \"endgame\"");
            if (e.Kind == ModuleKind.Castle) throw AuthoredJson.Fail(asset, $"$.track[{i}].kind", $"track[{i}] ('{e.Name}'): \"castle\" is the kind of the castles under \"castle\"");
        }
        for (int i = 0; i < file.Endgame.Count; i++)
            CheckEntry(asset, "endgame", i, file.Endgame[i].Id, file.Endgame[i].Name, file.Endgame.Count, k => file.Endgame[k].Name);
        var castles = file.Castle ?? Array.Empty<CatalogueCastleEntry>();
        for (int i = 0; i < castles.Count; i++)
            CheckEntry(asset, "castle", i, castles[i].Id, castles[i].Name, castles.Count, k => castles[k].Name);
        return file;
    }

    /// <summary>
    /// Checks one entry against its position and the entries before it. The three lists have
    /// different entry types, so nameOf supplies the name at an index. Names are compared within
    /// one list only: a track module and a castle may share one.
    /// </summary>
    static void CheckEntry(TextAsset asset, string list, int i, int id, string name, int count, Func<int, string> nameOf)
    {
        string at = $"$.{list}[{i}]";
        // Ids must match positions without gaps: in a list of three, ids 0, 1, 3 fail at index 2.
        // New entries therefore go at the end, as inserting one would shift the ids after it.
        if (id != i) throw AuthoredJson.Fail(asset, $"{at}.id", $"{list}[{i}] ('{name}') has id {id}; ids run 0 to {count - 1} in the order written, as the level table refers to them");
        if (!IsFileName(name)) throw AuthoredJson.Fail(asset, $"{at}.name", $"{list}[{i}]: \"{name}\" is no name for a file; names are lower-case letters, digits and underscores");
        // Only earlier entries are searched, so the second use of a name is the one reported, with
        // the index of the first.
        for (int k = 0; k < i; k++)
            if (nameOf(k) == name) throw AuthoredJson.Fail(asset, $"{at}.name", $"{list}[{i}]: '{name}' is already {list}[{k}]");
    }

    /// <summary>
    /// Accepts 1 to 64 characters. "ford_2" passes, while "Ford", "ford-2" and "a/b" fail; with
    /// dots and separators excluded, a name cannot change the folder or extension of the path it
    /// becomes part of.
    /// </summary>
    static bool IsFileName(string name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        foreach (char c in name) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }
}
