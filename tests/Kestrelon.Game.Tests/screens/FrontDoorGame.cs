using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;

namespace Kestrelon.Game.Tests.Screens;

/// <summary>A fresh game for the screens outside a level: scenes loaded directly, the record set up by hand.</summary>
internal sealed class FrontDoorGame : IDisposable
{
    public FrontDoorGame(bool testMode = false)
    {
        Game = new TestGame();
        // The platform manager copies the build mode into the record 0.2 s after start.
        Game.Seconds(0.3);
        Player.TESTING_MODE = testMode;
    }

    public TestGame Game { get; }

    public static ThePlayerData Player => TheDataManager.THE_PLAYER_DATA;

    public static MainCode_LevelSelection Map => MainCode_LevelSelection.Instance!;

    public static Ready Ready => (Ready)ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Ready)!;

    public static bool Showing(ThePopupManager.POP_UP popup) => ThePopupManager.Instance!.Get(popup)?.IS_SHOWING == true;

    public void Load(SCENE scene)
    {
        SceneManager.LoadScene(scene.ToString());
        Game.Frames(3);
    }

    /// <summary>Brings the level's button into view the way a wheel would, then taps it.</summary>
    public void TapLevel(int level)
    {
        var scroll = Map.m_ScrollRectLevel!;
        scroll.HorizontalNormalizedPosition = level / (float)(LevelSelectionScene.LEVELS_ON_MAP - 1);
        Tap(Map.GetButton(level)!.buThis!);
    }

    public void Tap(Button button) => Game.Tap(button);

    public void Dispose() => Game.Dispose();
}

/// <summary>Stands in for a popup of another screen that a test needs on the list (shown and hidden only).</summary>
internal sealed class StandInPopup : PopUp
{
    public static void Ensure(ThePopupManager.POP_UP kind)
    {
        var popups = ThePopupManager.Instance!;
        if (popups.Get(kind) is null)
        {
            var o = new GameObject("StandIn_" + kind, popups.Transform);
            o.SetActive(false);
            o.AddComponent<StandInPopup>().ePopUp = kind;
            popups.LIST_POPUP.Add(o.GetComponent<StandInPopup>()!);
        }
    }
}
