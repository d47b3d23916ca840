using Troopway.Platform;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>
    /// A profile that owns no skin gets its current one, so a new player owns skin 0 from the first start. A profile
    /// whose current skin came from endgames won before skins were owned for it gets that skin too: the skin screen
    /// would otherwise show the crowd's own skin as locked, and selecting another could never bring it back.
    /// </summary>
    public void CheckSkinDataSave()
    {
        if (userData.UnlockedSkinIds.Contains(userData.CurrentSkinId)) return;
        if (userData.UnlockedSkinIds.Count != 0)
            Log.Warning($"The saved profile's current skin {userData.CurrentSkinId} was not among its own skins; it is now.");
        userData.UnlockedSkinIds.Add(userData.CurrentSkinId);
        RemoveSkinOffer(userData.CurrentSkinId);
        SaveUserData();
    }

    /// <summary>
    /// The skin a won endgame moved the hero to is the player's from now on, and the first skin past the highest
    /// owned one is offered for a video. Changes the profile in memory; the caller saves.
    /// </summary>
    void ReachSkin(int id)
    {
        var owned = userData.UnlockedSkinIds;
        if (!owned.Contains(id)) owned.Add(id);
        RemoveSkinOffer(id);
        int highest = id;
        foreach (int s in owned) highest = Math.Max(highest, s);
        int next = highest + 1;
        if (next < (gameConfig?.mainCharacters.Count ?? 0) && !userData.CanUnlockSkinIds.Contains(next)) userData.CanUnlockSkinIds.Add(next);
    }

    void RemoveSkinOffer(int id) => userData.CanUnlockSkinIds.Remove(id);

    public bool IsUnlockedSkinId(int id) => userData.UnlockedSkinIds.Contains(id);

    public bool IsCanUnlockSkinId(int id) => userData.CanUnlockSkinIds.Contains(id);

    public void AddCanUnlockSkinId(int id)
    {
        if (!userData.CanUnlockSkinIds.Contains(id)) userData.CanUnlockSkinIds.Add(id);
        SaveUserData();
    }

    public void RemoveCanUnlockSkinId(int id)
    {
        userData.CanUnlockSkinIds.Remove(id);
        SaveUserData();
    }

    /// <summary>Turns an offered skin into an owned one (after its video), optionally selecting it.</summary>
    public void UnlockSkinId(int id, bool select)
    {
        if (!IsCanUnlockSkinId(id) || IsUnlockedSkinId(id)) return;
        RemoveCanUnlockSkinId(id);
        userData.UnlockedSkinIds.Add(id);
        if (select) userData.CurrentSkinId = id;
        SaveUserData();
    }

    public bool HasSkins() => (gameConfig?.mainCharacters.Count ?? 0) - 1 >= userData.CurrentSkinProcessId;
}
