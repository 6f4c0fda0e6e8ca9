using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The "TEST MODE" badge in the top left corner, above every popup; the popup manager shows it in test mode.</summary>
public static class TestModeMarker
{
    public static GameObject Build(Transform parent)
    {
        var o = new GameObject("TextTestMode", parent);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Canvas>().SortingOrder = 900;
        var badge = UiKit.Panel(o, "Badge", new Vector2(0, 1), new Vector2(24, -130), new Vector2(300, 64), Color.FromBytes(200, 40, 40, 220), 32);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(badge, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 64), 36, TextAnchor.MiddleCenter).Content = "TEST MODE";
        o.SetActive(false);
        return o;
    }
}
