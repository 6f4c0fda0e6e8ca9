using System.Collections;

namespace Kestrelon.Game;

/// <summary>
/// Switches scenes behind the loading curtain. Owned by the popup manager, whose persistent object runs
/// the switch routine in real time, so it proceeds while the game is paused.
/// </summary>
public class MySceneManager(IPopupHost _host)
{
    public TheEnumManager.SCENE CURRENT_SCENE;

    public void LoadScene(TheEnumManager.SCENE eScene, bool _isback)
    {
        _host.PlaySceneSwitchSound(_isback);
        Loading.Instance?.PlayLoading(true);
        Time.TimeScale = 1;
        _host.StartCoroutine(IeLoadScene(eScene));
    }

    public IEnumerator IeLoadScene(TheEnumManager.SCENE eScene)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        SceneManager.LoadScene(eScene.ToString());
        yield return new WaitForSecondsRealtime(0.01f);
        _host.HideAllPopup();
        yield return new WaitForSecondsRealtime(0.05f);
        Loading.Instance?.PlayLoading(false);
        CURRENT_SCENE = eScene;
    }

    /// <summary>True when the active scene's name is the value's name.</summary>
    public bool isLoadingScene(TheEnumManager.SCENE eScene) => SceneManager.ActiveSceneName == eScene.ToString();
}
