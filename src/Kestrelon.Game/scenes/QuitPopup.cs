/*
 * Builds the quit question on the shared popup frame and returns its Quit component with both
 * buttons assigned; acting on a press is left to that component. The stay button fills the buClose
 * slot, so no separate close cross is made.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the quit question: stay (closes it) or quit.</summary>
public static class QuitPopup
{
    public static Quit Build(Transform parent)
    {
        var root = PopupRoot(parent, "Quit", Night, new Vector2(860, 480), out var panel);
        var quit = root.AddComponent<Quit>();
        quit.ePopUp = ThePopupManager.POP_UP.Quit;
        Title(panel, "QUIT?");
        Label(panel, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(760, 120), 46, TextAnchor.MiddleCenter, wrap: true).Content =
            "Leave the game now? Your <b>stars</b> and <b>gems</b> are <i>saved</i>.";
        quit.buClose = TextButton(panel, "Stay", new Vector2(0.5f, 0), new Vector2(-190, 50), "STAY", Green, 320);
        quit.buOk = TextButton(panel, "Ok", new Vector2(0.5f, 0), new Vector2(190, 50), "QUIT", Orange, 320);
        return quit;
    }
}
