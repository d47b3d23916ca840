namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>A profile that owns no skin gets its current one, so a new player owns skin 0 from the first start.</summary>
    public void CheckSkinDataSave()
    {
        if (userData.UnlockedSkinIds.Count != 0) return;
        userData.UnlockedSkinIds.Add(userData.CurrentSkinId);
        SaveUserData();
    }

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
