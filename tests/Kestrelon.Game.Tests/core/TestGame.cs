using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Game.Tests.Core;

/// <summary>A fresh headless game: engine host, empty event bus, status Loading, data in a temp folder.</summary>
internal sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestGame(bool persistentObjects = true)
    {
        Host = GameHosts.Fresh();
        DataDir = Directory.CreateTempSubdirectory("kestrelon-test-").FullName;
        Application.SetPersistentDataPath(DataDir);
        GameScenes.RegisterAll();
        if (persistentObjects)
        {
            GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
        }
    }

    public GameHost Host { get; }

    public string DataDir { get; }

    public RecordingAudio Audio => Host.Recording!;

    /// <summary>Taps the middle of a UI button through the scripted pointer and lets three frames run.</summary>
    public void Tap(Kestrelon.Engine.UI.Button button)
    {
        button.GameObject.GetComponentInParent<Kestrelon.Engine.UI.Canvas>()!.Layout();
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        button.GameObject.GetComponent<Kestrelon.Engine.UI.RectTransform>()!.GetScreenCorners(c);
        Host.Script!.Tap((c[0] + c[2]) / 2f);
        Frames(3);
    }

    /// <summary>
    /// Takes the tutorial out of the popup manager, so the first level does not pause for it 1.2 s after
    /// it starts (tests of level play are about the level, not about the first-level tutorial).
    /// </summary>
    public void SkipFirstLevelTutorial()
    {
        var popups = ThePopupManager.Instance!;
        popups.Get(ThePopupManager.POP_UP.Tutorial);
        popups.LIST_POPUP.RemoveAll(p => p.ePopUp == ThePopupManager.POP_UP.Tutorial);
    }

    /// <summary>Loads the gameplay scene of a level after one frame on the menu (level 1 on Normal without its tutorial).</summary>
    public void OpenLevel(int level, DIFFICUFT mode)
    {
        Frames(1);
        if (level == 1 && mode == DIFFICUFT.Normal)
        {
            SkipFirstLevelTutorial();
        }

        GameplayScene.LevelOverride = level;
        GameplayScene.ModeOverride = mode;
        SceneManager.LoadScene(SCENE.Gameplay.ToString());
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Step(Dt);
        }
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void Seconds(double seconds)
    {
        var end = Time.UnscaledTime + seconds - 1e-9;
        while (Time.UnscaledTime < end)
        {
            Host.Step(Dt);
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        TheEventManager.ClearAll();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
