using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Where a scripted player presses to hit a UI element: the centre of its laid-out rectangle.</summary>
public static class ScreenTap
{
    /// <summary>The element's centre in screen pixels, laid out first; null when it has no rectangle.</summary>
    public static Vector2? CentreOf(Component element)
    {
        element.GameObject.GetComponentInParent<Canvas>()?.Layout();
        if (element.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
