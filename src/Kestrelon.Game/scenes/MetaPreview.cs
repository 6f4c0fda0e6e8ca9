namespace Kestrelon.Game;

/// <summary>
/// Developer scenes that open one popup of the screens between levels over an empty screen, for looking at
/// it and for screenshots: "Preview.Shop.Gems" (and the other tabs) and "Preview.CheckIn".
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

            Open?.Invoke();
        }
    }
}
