namespace Kestrelon.Game;

/// <summary>
/// Developer scenes that open one popup of the screens between levels over an empty screen, for looking at
/// it and for screenshots: "Preview.Shop.Gems" (and the other tabs), "Preview.CheckIn", and the encyclopedia
/// on its other tabs and its tips ("Preview.Encyclopedia.Enemies", ".PowerUps", ".Tips").
/// </summary>
public static class MetaPreview
{
    public static void Register()
    {
        foreach (var panel in Enum.GetValues<Shop.PANEL>())
        {
            var p = panel;
            GameScenes.Define("Preview.Shop." + p, () => Build(() =>
            {
                ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Shop);
                Shop.Instane?.ShowPanel(p);
            }));
        }

        GameScenes.Define("Preview.CheckIn", () => Build(() => ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.CheckIn)));
        GameScenes.Define("Preview.Encyclopedia.Enemies", () => Over(EncyclopediaScene.Build, () => MainCode_Encyclopedia.Instance?.ShowPanel(1)));
        GameScenes.Define("Preview.Encyclopedia.PowerUps", () => Over(EncyclopediaScene.Build, () => MainCode_Encyclopedia.Instance?.ShowPanel(2)));
        GameScenes.Define("Preview.Encyclopedia.Tips", () => Over(EncyclopediaScene.Build, () => MainCode_Encyclopedia.Instance?.ShowTipsScreen(true)));
    }

    /// <summary>A real screen, and a step on it once its objects have started.</summary>
    private static void Over(Action screen, Action step)
    {
        screen();
        new GameObject("Preview").AddComponent<Opener>().Open = step;
    }

    private static void Build(Action open)
    {
        var camera = GameScenes.MainCamera();
        camera.GameObject.AddComponent<Opener>().Open = open;
    }

    private sealed class Opener : Behaviour
    {
        public Action? Open;

        protected override void Start()
        {
            if (GetComponent<Camera>() is { } camera)
            {
                ThePopupManager.Instance?.SetCameraForPopupCanvas(camera);
            }

            StartCoroutine(Later());
        }

        // One frame later, so every object of the screen has started first.
        private System.Collections.IEnumerator Later()
        {
            yield return null;
            Open?.Invoke();
        }
    }
}
