using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>How a played-out level ended.</summary>
public sealed record LevelPlayResult(
    int Level, DIFFICUFT Mode, TheGameStatusManager.GAME_STATUS Status, int Stars, int Hearts, int OriginalHearts,
    int Waves, int MaxWaves, int Kills, int Escapes, int OnMap, int Born, double GameSeconds, double WallSeconds)
{
    /// <summary>The one result line of headless play.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"result: level={Level} mode={Mode} status={Status} stars={Stars} hearts={Hearts}/{OriginalHearts} waves={Waves}/{MaxWaves} kills={Kills} escapes={Escapes} game_seconds={GameSeconds:0.0} wall_seconds={WallSeconds:0.00}");
}

/// <summary>
/// Plays a level the way a player without towers would: every call-wave mark is tapped as soon as it
/// shows, through the scripted pointer and the same input path as a person, until the result popup is up.
/// </summary>
public static class LevelAutoPlay
{
    /// <summary>Game time after which a level that has not ended is given up (a broken layout).</summary>
    public const double GiveUpSeconds = 4 * 3600;

    /// <summary>Loads the gameplay scene for the level and mode and steps it to its result; null when it never ends.</summary>
    public static LevelPlayResult? Play(GameHost host, int level, DIFFICUFT mode, float dt = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        GameplayScene.LevelOverride = level;
        GameplayScene.ModeOverride = mode;
        SceneManager.LoadScene(SCENE.Gameplay.ToString());
        host.Step(dt);
        var script = host.Script!;
        while (Time.UnscaledTime < GiveUpSeconds)
        {
            if (ResultPopup() is { } shown)
            {
                return Result(level, mode, shown, clock.Elapsed.TotalSeconds);
            }

            if (script.Idle && !TapCloseOfOpenPopup(script) && TheLevel.Instance is { } running && Camera.Main is { } cam)
            {
                foreach (var mark in running.LIST_STARTING_MARK)
                {
                    if (mark.GameObject.ActiveInHierarchy)
                    {
                        script.Tap(cam.WorldToScreenPoint(mark.Transform.Position));
                        break;
                    }
                }
            }

            host.Step(dt);
            if (host.QuitRequested)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The result popup once it is on screen (how every scripted player knows the level ended).</summary>
    public static PopUp? ResultPopup()
    {
        if (ThePopupManager.Instance is not { } popups)
        {
            return null;
        }

        foreach (var p in popups.LIST_POPUP)
        {
            if (p.IS_SHOWING && p.ePopUp is ThePopupManager.POP_UP.Victory or ThePopupManager.POP_UP.Gameover)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Taps the close button of a popup that stands between a scripted player and the level (the tutorial
    /// of the first level, the rating dialog); false when none is open. Result popups are left alone.
    /// </summary>
    public static bool TapCloseOfOpenPopup(ScriptedInput script)
    {
        if (ThePopupManager.Instance is not { } popups)
        {
            return false;
        }

        foreach (var p in popups.LIST_POPUP)
        {
            if (p.IS_SHOWING && p.ePopUp is not (ThePopupManager.POP_UP.Victory or ThePopupManager.POP_UP.Gameover)
                && p.buClose is { } close && ScreenTap.CentreOf(close) is { } at)
            {
                script.Tap(at);
                return true;
            }
        }

        return false;
    }

    /// <summary>The result line's figures, read off the ended level.</summary>
    public static LevelPlayResult Result(int level, DIFFICUFT mode, PopUp shown, double wall)
    {
        var l = TheLevel.Instance;
        var onMap = TheEnemyPooling.Instance?.LIST_ENEMY_IN_GAMEPLAY.Count ?? 0;
        return new LevelPlayResult(
            level,
            mode,
            shown.ePopUp == ThePopupManager.POP_UP.Victory ? TheGameStatusManager.GAME_STATUS.Victory : TheGameStatusManager.GAME_STATUS.Gameover,
            shown is Victory v ? v.iStar : 0,
            l?.iCurrentHeart ?? 0,
            l?.iOriginalHeart ?? 0,
            (l?.iCurrentWave ?? -1) + 1,
            l?.iMAX_WAVE_CONFIG ?? 0,
            l?.iNumberOfEnemyKilled ?? 0,
            l?.iNumberOfEnemyEscaped ?? 0,
            onMap,
            l?.iNumberOfEnemyBorn ?? 0,
            Time.GameTime,
            wall);
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public static Vector2 ScreenOf(Vector3 world) => Camera.Main?.WorldToScreenPoint(world) ?? Vector2.Zero;
}
