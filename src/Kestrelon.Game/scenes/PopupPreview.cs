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
    }

    private sealed class Opener : Behaviour
    {
        public ThePopupManager.POP_UP ePopUp;

        protected override void Start() => ThePopupManager.Instance?.Show(ePopUp, 0.5f);
    }
}
