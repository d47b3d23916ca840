/*
 * Assembles the bubble in code as a root with a world-space canvas, a panel holding the count
 * label and a separate group holding the gain label. Build hands the labels, the bubble object and
 * the canvas group to the CrowdCounter on the root, then returns that component.
 */
using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>Builds the crowd's head-count bubble: a world label turned to the camera, with the "+N" that pops above it.</summary>
public static class CrowdCounterBuilder
{
    public static CrowdCounter Build()
    {
        var root = new GameObject("CrowdCounter");
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(240f, 120f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Scales canvas units to the world: the 240 by 120 root comes out 2.88 by 1.44 units.
        canvas.WorldUnitsPerUnit = 0.012f;
        root.AddComponent<CameraFacingBillboard>();
        var counter = root.AddComponent<CrowdCounter>();

        var bubble = UiKit.Panel(rect, "bubble", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 104f), Palette.PlayerDark, 52f);
        var bubbleRect = bubble.GetComponent<UiRect>()!;
        UiKit.Panel(bubbleRect, "face", new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(204f, 88f), Palette.Player, 44f);
        counter.countText = UiKit.Label(bubbleRect, "count", "0", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(200f, 96f), 78f, Palette.TextLight, outline: 7f);
        counter.bubble = bubble.GameObject;

        // Hangs from the root, not the bubble, so switching the bubble object off does not take
        // the pop with it.
        var pop = rect.CreateChild("pop").Place(new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(260f, 110f));
        counter.popGroup = pop.GameObject.AddComponent<CanvasGroup>();
        counter.popText = UiKit.Label(pop, "gain", "+1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 110f), 92f, Palette.Gold, outline: 9f);
        return counter;
    }
}
