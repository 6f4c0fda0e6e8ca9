using System.Collections;

namespace Kestrelon.Game;

/// <summary>
/// Switches scenes behind the loading curtain. Owned by the popup manager, whose persistent object runs
/// the switch routine in real time, so it proceeds while the game is paused.
/// </summary>
public class MySceneManager
{
    public TheEnumManager.SCENE CURRENT_SCENE;

    public void LoadScene(TheEnumManager.SCENE eScene, bool _isback)
    {
        TheSound.Instance?.PlaySoundInGame(_isback ? TheSound.SOUND_IN_GAME.ui_click_back : TheSound.SOUND_IN_GAME.ui_click_next);
        Loading.Instance?.PlayLoading(true);
        Time.TimeScale = 1;
        ThePopupManager.Instance!.StartCoroutine(IeLoadScene(eScene));
    }

    public IEnumerator IeLoadScene(TheEnumManager.SCENE eScene)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        SceneManager.LoadScene(eScene.ToString());
        yield return new WaitForSecondsRealtime(0.01f);
        ThePopupManager.Instance?.HideAllPopup();
        yield return new WaitForSecondsRealtime(0.05f);
        Loading.Instance?.PlayLoading(false);
        CURRENT_SCENE = eScene;
    }

    /// <summary>True when the active scene's name is the value's name.</summary>
    public bool isLoadingScene(TheEnumManager.SCENE eScene) => SceneManager.ActiveSceneName == eScene.ToString();
}
