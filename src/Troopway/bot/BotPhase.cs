namespace Troopway.Bot;

/// <summary>What the bot sees on screen and plays.</summary>
public enum BotPhase
{
    /// <summary>Loading, a scene switch, a waiting overlay or an outcome on its way: nothing to press.</summary>
    Waiting,
    Menu,
    Run,
    /// <summary>The endgame's board: merging, buying, the ready button.</summary>
    Board,
    /// <summary>The army under the joystick.</summary>
    Battle,
    /// <summary>The bonus level: the cannon turned with drags towards the most pressing enemy.</summary>
    Cannon,
    EndScreen,
    /// <summary>The key chest: boxes to open while keys last, then the way out.</summary>
    Chest,
    /// <summary>The skin screen, visited from the menu when a skin was won or offered.</summary>
    Skins,
    /// <summary>A popup or screen in the way (no connection, collection, tutorial).</summary>
    Popup,
    /// <summary>A full-screen ad: a rewarded video is watched to its end, any other ad closed once it allows.</summary>
    Ad,
}
