using System.Collections;

namespace Kestrelon.Game;

/// <summary>
/// The popup manager as the core sees it. The manager sits above the core (it knows every popup and its
/// sounds), so the scene switcher and the game status reach it through this; the manager registers itself.
/// </summary>
public interface IPopupHost
{
    /// <summary>Runs a routine on the manager's persistent object, so it outlives the scene it switches away from.</summary>
    Coroutine StartCoroutine(IEnumerator routine);

    /// <summary>The click of a scene switch: the backward one when <paramref name="back"/>, else the forward one.</summary>
    void PlaySceneSwitchSound(bool back);

    void HideAllPopup();

    /// <summary>Shows the popup of a level's result (<c>Victory</c> or <c>Gameover</c>) after the delay, in real time.</summary>
    void ShowResult(TheGameStatusManager.GAME_STATUS result, float delay);
}
