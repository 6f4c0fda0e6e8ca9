/*
 * Builds the free-gift popup and returns its RewardedVideo component with the three watch buttons,
 * the status line and the close button assigned. PackCard draws one card per pack and returns only
 * its watch button, the one part the popup keeps. The icons come from TheAdsManager.PackContents,
 * so the cards follow the pack definitions without a second list here.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the free-gift popup: three pack cards with their power-ups, each with a watch button.</summary>
public static class RewardedVideoPopup
{
    private static readonly Color Card = Color.FromBytes(45, 62, 100);

    public static RewardedVideo Build(Transform parent)
    {
        var root = PopupRoot(parent, "RewardedVideo", Night, new Vector2(1320, 780), out var panel);
        var popup = root.AddComponent<RewardedVideo>();
        popup.ePopUp = ThePopupManager.POP_UP.RewardedVideo;
        Title(panel, "FREE GIFTS");
        var sub = Label(panel, "Subtitle", new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(1100, 56), 38, TextAnchor.MiddleCenter);
        sub.Content = "Watch a short video to get a pack of power-ups.";
        sub.Color = new Color(1, 1, 1, 0.7f);

        popup.buWatchAds_track1 = PackCard(panel, 0, TheAdsManager.REWARED_VIDEO.GetGift_Pack1);
        popup.buWatchAds_track2 = PackCard(panel, 1, TheAdsManager.REWARED_VIDEO.GetGift_Pack2);
        popup.buWatchAds_track3 = PackCard(panel, 2, TheAdsManager.REWARED_VIDEO.GetGift_Pack3);
        popup.txtStatus = Label(panel, "Status", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1100, 56), 38, TextAnchor.MiddleCenter);
        popup.txtStatus.Color = Orange;
        popup.buClose = CloseButton(panel);
        return popup;
    }

    /// <summary>One pack: its name, its power-up icons with "+1", and the watch button under them.</summary>
    private static Button PackCard(GameObject panel, int index, TheAdsManager.REWARED_VIDEO pack)
    {
        // Index 0, 1 and 2 give x = -400, 0 and 400; at 360 wide the cards stand 40 apart.
        var card = Panel(panel, "Pack" + (index + 1), new Vector2(0.5f, 0.5f), new Vector2(-400 + (index * 400), -40), new Vector2(360, 460), Card, 24);
        card.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        card.GetComponent<Image>()!.RaycastTarget = false;
        Label(card, "Name", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(340, 60), 44, TextAnchor.MiddleCenter).Content =
            "PACK " + (index + 1).ToString(CultureInfo.InvariantCulture);

        var skills = TheAdsManager.PackContents(pack);
        for (var i = 0; i < skills.Length; i++)
        {
            // Copied to a local inside the loop because the sprite function below captures it.
            // Capturing i instead would share one variable, which has moved past the end once the
            // loop is over.
            var skill = skills[i];
            var column = i % 2;
            var row = i / 2;
            var icon = new GameObject("Icon_" + skill, card.Transform);
            // Icons fill two columns, left to right and then down: index 3 is column 1, row 1, at
            // x = 65 and y = -220. The columns sit left of centre to leave room for the "+1"
            // beside each icon.
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(-95 + (column * 160), -110 - (row * 110)), new Vector2(90, 90), new Vector2(0.5f, 1));
            DeferredSprite.On(icon, () => CombatArt.Get("skill_" + skill)).RaycastTarget = false;
            Label(icon, "Count", new Vector2(1, 0.5f), new Vector2(70, 0), new Vector2(60, 44), 36, TextAnchor.MiddleLeft).Content = "+1";
        }

        return TextButton(card, "Watch", new Vector2(0.5f, 0), new Vector2(0, 24), "WATCH", Green, 300, 90, 40);
    }
}
