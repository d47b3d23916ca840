/*
 * Fills a grid with hero cards each time it is enabled and hands them to the object pool when
 * disabled, so reopening reuses cards and rereads the profile through CollectionItem.Show. The
 * queue holds the cards on display between those two steps. Opening also raises the flag that the
 * collection popup shares, and closing lowers it only if that popup is not active.
 */
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The collection of hero kinds: every kind up to the highest level a merge has reached shows its picture, name and
/// statistics, the rest a locked card. The merge board takes no touch while it is open.
/// </summary>
public sealed class CollectionScreen : Component
{
    public const float OpenSeconds = 0.35f;
    public const float PanelStartScale = 0.6f;

    /// <summary>
    /// The exact number of cards laid out, not a lower bound: 16 gives kinds 0 to 15.
    /// </summary>
    public int minItems = 16;
    public Transform? content;
    public CollectionItem? skinItemPrefab;
    /// <summary>The panel, scaled in.</summary>
    public GameObject? popup;
    public CanvasGroup? canvasGroup;
    public Queue<CollectionItem> collectionItems = new();

    protected internal override void OnEnable()
    {
        if (popup != null)
        {
            var t = popup.Transform;
            Tweens.Kill(t);
            t.LocalScale = new Vector3(PanelStartScale);
            t.TweenScale(Vector3.One, OpenSeconds).SetEase(Ease.OutBounce);
        }
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            Tweens.Kill(group);
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, OpenSeconds).SetTarget(group);
        }
        SpawnSkinItems();
        var manager = GameplayManager.Instance;
        if (manager != null) manager.IsInCollectionPopup = true;
    }

    protected internal override void OnDisable()
    {
        while (collectionItems.Count > 0)
        {
            var item = collectionItems.Dequeue();
            // A destroyed card is dropped here; once pooled it could be handed out again at the
            // next opening.
            if (item.IsDestroyed) continue;
            ObjectPool.Set(typeof(CollectionItem), item);
            item.GameObject.SetActive(false);
        }
        var manager = GameplayManager.Instance;
        // The popup may still be up over the board.
        if (manager != null) manager.IsInCollectionPopup = UIManager.Instance?.collectionPopup is { } p && p.GameObject.ActiveInHierarchy;
    }

    public void SpawnSkinItems()
    {
        // Only forgets the references; cards return to the pool in OnDisable, which has to run
        // before the next fill.
        collectionItems.Clear();
        for (int id = 0; id < minItems; id++)
        {
            var item = ObjectPool.Get<CollectionItem>(typeof(CollectionItem));
            if (item == null)
            {
                if (skinItemPrefab == null) return;
                item = GameObject.Instantiate(skinItemPrefab.GameObject, content).GetComponent<CollectionItem>();
                if (item == null) return;
            }
            item.Transform.SetParent(content, worldPositionStays: false);
            // A reused card may still hold its old place among the children; moving each one to
            // the end makes their order follow the ids.
            item.Transform.SetAsLastSibling();
            item.GameObject.SetActive(true);
            item.Show(id);
            collectionItems.Enqueue(item);
        }
        // Arranged once after the loop, when all the cards are parented, active and in order.
        content?.GameObject.GetComponent<UiGrid>()?.Arrange();
    }

    public void OnClick_Back() => UIManager.Instance?.CloseCollectionScreen();
}
