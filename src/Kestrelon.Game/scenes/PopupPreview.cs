namespace Kestrelon.Game;

/// <summary>
/// Developer scenes "Popup.&lt;name&gt;" (for example "Popup.Setting"): a level with that popup opened over
/// it, for screenshots of each popup (--scene Popup.Setting --screenshot FILE).
/// </summary>
public static class PopupPreview
{
    public const string Prefix = "Popup.";

    public static void Register()
    {
        foreach (var popup in Enum.GetValues<ThePopupManager.POP_UP>())
        {
            GameScenes.Define(Prefix + popup, () =>
            {
                // Level 2, so the first level's own tutorial does not cover the popup shown.
                GameplayScene.LevelOverride ??= 2;
                GameplayScene.Build();
                new GameObject("PopupPreview").AddComponent<Opener>().ePopUp = popup;
            });
        }

        // The settings with one button as under the pointer (LEVELS) and one held down (MENU).
        GameScenes.Define(Prefix + "Setting.States", () =>
        {
            GameplayScene.LevelOverride ??= 2;
            GameplayScene.Build();
            var opener = new GameObject("PopupPreview").AddComponent<Opener>();
            opener.ePopUp = ThePopupManager.POP_UP.Setting;
            opener.ShowStates = true;
        });
    }

    private sealed class Opener : Behaviour
    {
        public ThePopupManager.POP_UP ePopUp;
        public bool ShowStates;

        protected override void Start()
        {
            ThePopupManager.Instance?.Show(ePopUp, 0.5f);
            if (ShowStates && ThePopupManager.Instance?.Get(ePopUp) is Setting setting)
            {
                setting.buLevelSelection!.PreviewState = Kestrelon.Engine.UI.SelectionState.Highlighted;
                setting.buMenu!.PreviewState = Kestrelon.Engine.UI.SelectionState.Pressed;
            }
        }
    }
}
