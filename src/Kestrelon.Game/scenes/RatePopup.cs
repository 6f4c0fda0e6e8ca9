/*
 * Builds the rating dialog and returns its Rate component with the label and buttons assigned. The
 * question is left blank here, since its words depend on the page being shown.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the rating dialog: a row of stars, the page's question and its two answers.</summary>
public static class RatePopup
{
    public static Rate Build(Transform parent)
    {
        var root = PopupRoot(parent, "Rate", Night, new Vector2(900, 560), out var panel);
        var rate = root.AddComponent<Rate>();
        rate.ePopUp = ThePopupManager.POP_UP.Rate;
        for (var i = 0; i < 5; i++)
        {
            // Centres fall at -240, -120, 0, 120 and 240, symmetric about the panel's middle. The
            // stars are decoration: they ignore taps and are not stored on rate.
            var star = new GameObject("Star_" + i, panel.Transform);
            star.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(-240 + (i * 120), -40), new Vector2(100, 100), new Vector2(0.5f, 1));
            DeferredSprite.On(star, () => PopupArt.Star).RaycastTarget = false;
        }

        rate.txtContent = Label(panel, "Content", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(780, 170), 54, TextAnchor.MiddleCenter, wrap: true);
        rate.buNot = TextButton(panel, "Not", new Vector2(0.5f, 0), new Vector2(-200, 50), "NO REALLY", Blue, 340);
        rate.buYes = TextButton(panel, "Yes", new Vector2(0.5f, 0), new Vector2(200, 50), "YES", Green, 340);
        rate.buClose = CloseButton(panel);
        return rate;
    }
}
