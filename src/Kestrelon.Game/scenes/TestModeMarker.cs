using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The "TEST MODE" badge in the top left corner, under the overlay's counters and above every popup; the
/// popup manager shows it in test mode. It takes no presses, so the map under it stays playable.
/// </summary>
public static class TestModeMarker
{
    public static GameObject Build(Transform parent)
    {
        var o = new GameObject("TextTestMode", parent);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Canvas>().SortingOrder = ThePopupManager.TestModeSortingOrder;
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var badge = UiKit.Panel(o, "Badge", new Vector2(0, 1), new Vector2(24, -124), new Vector2(230, 50), Color.FromBytes(200, 40, 40, 200), 25);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        var text = UiKit.Label(badge, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 50), 30, TextAnchor.MiddleCenter);
        text.Content = "TEST MODE";
        text.RaycastTarget = false;
        o.SetActive(false);
        return o;
    }
}
