/*
 * Builds the about popup in code: one static method creates the panel, its labels and its buttons,
 * and stores in the AboutUs component the ones that component needs later. Name and version are
 * filled in here from Application, while the e-mail and website labels are placed without text. No
 * click handlers are attached here either, so the returned component is the only link between this
 * layout and its behaviour.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the about popup: logo, name and version, support address, website, and two buttons.</summary>
public static class AboutUsPopup
{
    public static AboutUs Build(Transform parent)
    {
        var root = PopupRoot(parent, "AboutUs", Night, new Vector2(1000, 720), out var panel);
        var about = root.AddComponent<AboutUs>();
        about.ePopUp = ThePopupManager.POP_UP.AboutUs;

        var logo = new GameObject("Logo", panel.Transform);
        logo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(240, 240), new Vector2(0.5f, 1));
        // The lambda reads sprLogoPNG when it runs, not while the popup is being laid out. A
        // sprite already set there wins; otherwise PopupArt.Logo is stored in the field and
        // reused.
        about.imgLogo = DeferredSprite.On(logo, () => about.sprLogoPNG ??= PopupArt.Logo);
        about.imgLogo.RaycastTarget = false;
        about.imgLogo.PreserveAspect = true;

        var name = Label(panel, "Name", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(800, 90), 72, TextAnchor.MiddleCenter);
        name.Content = Application.ProductName;
        var version = Label(panel, "Version", new Vector2(0.5f, 1), new Vector2(0, -395), new Vector2(800, 50), 34, TextAnchor.MiddleCenter);
        version.Content = "Version " + Application.Version;
        version.Color = new Color(1, 1, 1, 0.6f);
        about.txtEmail = Label(panel, "Email", new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(900, 56), 40, TextAnchor.MiddleCenter);
        about.txtWebsite = Label(panel, "Website", new Vector2(0.5f, 1), new Vector2(0, -515), new Vector2(900, 56), 40, TextAnchor.MiddleCenter);
        about.txtWebsite.Color = Blue;

        // The two centres are 420 apart and each button is 380 wide, which leaves a gap of 40.
        about.buMoreGame = TextButton(panel, "MoreGame", new Vector2(0.5f, 0), new Vector2(-210, 40), "MORE GAMES", Blue, 380);
        about.buResetGame = TextButton(panel, "ResetGame", new Vector2(0.5f, 0), new Vector2(210, 40), "RESET GAME", Color.FromBytes(210, 90, 80), 380);
        about.buClose = CloseButton(panel);
        return about;
    }
}
