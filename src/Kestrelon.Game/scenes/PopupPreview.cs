using System.Collections;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Developer scenes "Popup.&lt;name&gt;" (for example "Popup.Setting"): they load the level and open that
/// popup over it, for screenshots of each popup (--scene Popup.Setting --screenshot FILE).
/// "Popup.Setting.States" shows one settings button as under the pointer and one held down;
/// "Popup.Tutorial.2" to ".4" open the tutorial on that page.
/// </summary>
public static class PopupPreview
{
    public const string Prefix = "Popup.";

    public static void Register()
    {
        foreach (var popup in Enum.GetValues<ThePopupManager.POP_UP>())
        {
            GameScenes.Define(Prefix + popup, () => Opener.Start(popup, false));
        }

        GameScenes.Define(Prefix + "Setting.States", () => Opener.Start(ThePopupManager.POP_UP.Setting, true));
        for (var page = 2; page <= PopupArt.TutorialNames.Length; page++)
        {
            var turns = page - 1;
            GameScenes.Define(Prefix + "Tutorial." + page.ToString(System.Globalization.CultureInfo.InvariantCulture), () => Opener.Start(ThePopupManager.POP_UP.Tutorial, false, turns));
        }
    }

    private sealed class Opener : Behaviour
    {
        private ThePopupManager.POP_UP popup;
        private bool showStates;
        private int turns;

        public static void Start(ThePopupManager.POP_UP popup, bool showStates, int turns = 0)
        {
            // Level 2, so the first level's own tutorial does not cover the popup shown.
            GameplayScene.LevelOverride ??= 2;
            var o = new GameObject("PopupPreview");
            GameObject.DontDestroyOnLoad(o);
            var opener = o.AddComponent<Opener>();
            opener.popup = popup;
            opener.showStates = showStates;
            opener.turns = turns;
        }

        protected override void Start() => StartCoroutine(Open());

        private IEnumerator Open()
        {
            SceneManager.LoadScene(SCENE.Gameplay.ToString());
            yield return new WaitForSecondsRealtime(0.5f);
            var popups = ThePopupManager.Instance;
            popups?.Show(popup);
            if (showStates && popups?.Get(popup) is Setting setting)
            {
                setting.buLevelSelection!.PreviewState = SelectionState.Highlighted;
                setting.buMenu!.PreviewState = SelectionState.Pressed;
            }

            if (popups?.Get(popup) is Tutorial tutorial)
            {
                for (var i = 0; i < turns; i++)
                {
                    tutorial.SetButton(tutorial.buRight!);
                }
            }

            GameObject.Destroy(GameObject);
        }
    }
}
