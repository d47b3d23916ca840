namespace Troopway.Platform.Input;

/// <summary>Where the keys come from: the window's keyboard, or a script in tests.</summary>
public interface IKeySource
{
    /// <summary>
    /// Fills, per <see cref="Key"/>, whether it is held now and whether it went down since the last call (a tap
    /// shorter than a frame counts too).
    /// </summary>
    void Read(bool[] held, bool[] pressed);
}
