using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The hero skins: one entry per skin id, owned ones to select, offered ones to unlock with a video, the rest locked.
/// Opened from the main menu; the selected skin stands on the preview stage above the list and dresses the crowd.
/// </summary>
public sealed class SkinScreen : Component
{
    public int minItems = 16;
    public Transform? content;
    public SkinItem? skinItemPrefab;
    public Queue<SkinItem> skinItems = new();
    /// <summary>Where the skin preview stands while the screen is open.</summary>
    public GameObject? stage;

    protected internal override void OnEnable()
    {
        stage?.SetActive(true);
        SpawnSkinItems();
        DressCrowd();
    }

    protected internal override void OnDisable()
    {
        while (skinItems.Count > 0)
        {
            var item = skinItems.Dequeue();
            if (item.IsDestroyed) continue;
            ObjectPool.Set(typeof(SkinItem), item);
            item.GameObject.SetActive(false);
        }
        stage?.SetActive(false);
    }

    /// <summary>Lays out entries 0 to <see cref="minItems"/> − 1, taken from the pool or copied from the template.</summary>
    public void SpawnSkinItems()
    {
        skinItems.Clear();
        for (int id = 0; id < minItems; id++)
        {
            var item = ObjectPool.Get<SkinItem>(typeof(SkinItem));
            if (item == null)
            {
                if (skinItemPrefab == null) return;
                item = GameObject.Instantiate(skinItemPrefab.GameObject, content).GetComponent<SkinItem>();
                if (item == null) return;
            }
            // Entries come back from the pool in any order: each goes to the end of the list.
            item.Transform.SetParent(content, worldPositionStays: false);
            item.Transform.SetAsLastSibling();
            item.GameObject.SetActive(true);
            item.Show(id, this);
            skinItems.Enqueue(item);
        }
        content?.GameObject.GetComponent<UiGrid>()?.Arrange();
    }

    /// <summary>Shows every entry again (after a selection or an unlock) and dresses the crowd in the selected skin.</summary>
    public void Refesh()
    {
        foreach (var item in skinItems) item.Refesh();
        DressCrowd();
    }

    /// <summary>The idle fighters waiting on the track take the selected skin, as the first one does.</summary>
    void DressCrowd()
    {
        var data = DataManager.InstanceOrNull;
        var manager = GameplayManager.Instance;
        if (data == null || manager == null) return;
        manager.characterSpawner?.DressRecruits(data.userData.CurrentSkinId, manager.modules);
    }

    public void OnClick_Back() => UIManager.Instance?.OnStartGame();
}
