namespace troopway.controller;

/// <summary>A group of enemies standing on a module: enemy table id, how many, where and in which pattern.</summary>
public sealed class ModuleEnemy
{
    public int Id { get; set; }
    public float X { get; set; }
    public float Z { get; set; }
    public int Count { get; set; } = 1;
    public string Pattern { get; set; } = "row";
}
