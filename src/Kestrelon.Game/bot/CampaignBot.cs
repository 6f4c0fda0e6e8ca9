using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A hook into the campaign between levels. Each method runs once per frame while the bot stands on that
/// screen with nothing else to do; returning true means the hook tapped something this frame (the bot
/// then waits and asks again), false hands the screen back to the bot.
/// </summary>
public interface ICampaignStage
{
    bool OnMenu(CampaignBot bot) => false;

    bool OnLevelMap(CampaignBot bot) => false;

    /// <summary>Runs before the bot closes stray popups, on every screen between levels (a gift, the shop, the upgrade tree).</summary>
    bool BeforeScreen(CampaignBot bot) => false;

    void OnLevelEnded(CampaignBot bot, LevelPlayResult result)
    {
    }
}

/// <summary>
/// Plays the campaign from the title screen as a person does, only by taps on what is on the screen:
/// Start, the next level on the map (scrolling the map to it), the mode in the Ready popup, Play, the
/// level itself (through <see cref="LevelBot"/>), and the result popup's continue or back-to-map button.
/// It wins every level in Normal first, then tries the levels that have 3 stars in Hard, then those with
/// 3 Hard stars in Nightmate (replaying a level won with fewer stars to open it), and ends on the end screen. A level the map does not open ends the run as
/// a failure.
/// </summary>
public sealed class CampaignBot
{
    /// <summary>Tries per level in Normal before the campaign gives up on it.</summary>
    public const int NormalAttempts = 3;

    /// <summary>Tries per level in Hard and Nightmate.</summary>
    public const int HardAttempts = 2;

    /// <summary>Plays of a won level (the first win included) in a mode before it is left at fewer than three stars.</summary>
    public const int ReplayAttempts = 3;

    /// <summary>Game time after which one level is given up as a broken layout.</summary>
    public const double LevelGiveUpSeconds = 4 * 3600;

    private readonly GameHost host;
    private readonly ScriptedInput script;
    private readonly Action<string> output;
    private readonly Stopwatch wall = new();
    private readonly Dictionary<(int Level, DIFFICUFT Mode), int> attempts = [];
    private readonly List<LevelPlayResult> results = [];
    private int wait;
    private (int Level, DIFFICUFT Mode)? target;
    private bool finalLap;
    private bool finalLapPlayed;
    private int modeTaps;
    private double levelStartWall;
    private TheLevel? playing;
    private LevelBot? levelBot;
    private double levelStartGameTime;
    private double gameSeconds;
    private PopUp? resultShown;
    private double resultShownAt;

    public CampaignBot(GameHost _host, Action<string> _output, int _levels)
    {
        host = _host;
        script = _host.Script ?? throw new InvalidOperationException("the campaign plays through scripted input");
        output = _output;
        Levels = _levels;
        wall.Start();
    }

    /// <summary>Hooks run between levels, in order (upgrades, gifts, ...).</summary>
    public List<ICampaignStage> Stages { get; } = [];

    /// <summary>How many levels the campaign plays through.</summary>
    public int Levels { get; }

    /// <summary>The modes played, in order (a test may play Normal alone).</summary>
    public IReadOnlyList<DIFFICUFT> Modes { get; init; } = [DIFFICUFT.Normal, DIFFICUFT.Hard, DIFFICUFT.Nightmate];

    public IReadOnlyList<LevelPlayResult> Results => results;

    /// <summary>Set when the run cannot go on as planned: the reason, in one line.</summary>
    public string? Failure { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Levels with a result of at least one star in the mode, read from the record.</summary>
    public int Won(DIFFICUFT _mode)
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        var n = 0;
        for (var k = 0; k < Levels; k++)
        {
            if (data.GetStar(k, _mode) >= 1)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The campaign's last line: wins per mode, every star of the record, gems, bought upgrades, gifts taken and the time it took.</summary>
    public string SummaryLine
    {
        get
        {
            var data = TheDataManager.THE_PLAYER_DATA;
            var stars = data.GetTotalStar(DIFFICUFT.Normal) + data.GetTotalStar(DIFFICUFT.Hard) + data.GetTotalStar(DIFFICUFT.Nightmate);
            var upgrades = TheDataManager.Instance?.UPGRADE_DATA_MANAGER.MY_LIST.Count(u => u.bActived) ?? 0;
            return string.Create(CultureInfo.InvariantCulture,
                $"campaign: normal={Won(DIFFICUFT.Normal)}/{Levels} hard={Won(DIFFICUFT.Hard)}/{Levels} nightmate={Won(DIFFICUFT.Nightmate)}/{Levels} stars={stars} gems={data.GEM} upgrades={upgrades} gifts={data.iNumberOfGiftsReceived} game_seconds={gameSeconds:0} wall_seconds={wall.Elapsed.TotalSeconds:0.0}");
        }
    }

    /// <summary>Whether the run did what it must: every level won in Normal and no level refused by the map.</summary>
    public bool Succeeded => Failure is null && Won(DIFFICUFT.Normal) == Levels;

    /// <summary>Plays the campaign headless to its end, printing each result line and the last line.</summary>
    public static CampaignBot Run(GameHost host, Action<string> output, int levels, float dt = 1f / 60f, Action<CampaignBot>? configure = null, IReadOnlyList<DIFFICUFT>? modes = null)
    {
        var bot = new CampaignBot(host, output, levels) { Modes = modes ?? [DIFFICUFT.Normal, DIFFICUFT.Hard, DIFFICUFT.Nightmate] };
        configure?.Invoke(bot);
        while (!bot.Finished && !host.QuitRequested)
        {
            bot.Think();
            host.Step(dt);
        }

        return bot;
    }

    /// <summary>Lets the campaign play inside a running loop (the window): it looks and taps once per frame.</summary>
    public sealed class Driver(CampaignBot bot, Action<CampaignBot> finished) : IEngineSystem
    {
        private bool reported;

        public void AfterLateUpdate()
        {
            bot.Think();
            if (bot.Finished && !reported)
            {
                reported = true;
                finished(bot);
            }
        }
    }

    /// <summary>Taps the centre of a button (after the frames of any earlier tap have run).</summary>
    public void TapButton(Button _button)
    {
        if (ScreenTap.CentreOf(_button) is { } at)
        {
            script.Tap(at);
        }

        Wait(4);
    }

    /// <summary>Lets the screen settle for some frames before the bot looks again.</summary>
    public void Wait(int _frames) => wait = Math.Max(wait, _frames);

    /// <summary>One look at the screen per frame.</summary>
    public void Think()
    {
        if (Finished)
        {
            return;
        }

        if (playing is not null)
        {
            ThinkInLevel();
            return;
        }

        if (!script.Idle || wait-- > 0 || Switching())
        {
            return;
        }

        if (TheLevel.Instance is { } level)
        {
            StartLevel(level);
            return;
        }

        foreach (var stage in Stages)
        {
            if (stage.BeforeScreen(this))
            {
                return;
            }
        }

        if (DismissStrayPopup())
        {
            return;
        }

        if (MainCode_Menu.Instance is { } menu)
        {
            OnMenu(menu);
        }
        else if (MainCode_LevelSelection.Instance is { } map)
        {
            OnLevelMap(map);
        }
        else if (MainCode_EndGame.Instance is { } end)
        {
            OnEndGame(end);
        }
    }

    /// <summary>The curtain is moving or a scene switch is under way.</summary>
    private static bool Switching() =>
        Loading.Instance?.GameObject.GetComponent<CanvasGroup>() is { } curtain && (curtain.Alpha > 0 || curtain.BlocksRaycasts);

    private void OnMenu(MainCode_Menu menu)
    {
        foreach (var stage in Stages)
        {
            if (stage.OnMenu(this))
            {
                return;
            }
        }

        if (NextTarget() is null)
        {
            End();
            return;
        }

        if (menu.buStart is { } start)
        {
            TapButton(start);
            Wait(10);
        }
    }

    private void OnLevelMap(MainCode_LevelSelection map)
    {
        var popups = ThePopupManager.Instance;
        if (popups?.Get(ThePopupManager.POP_UP.Ready) is Ready { IS_SHOWING: true } ready)
        {
            OnReady(ready);
            return;
        }

        foreach (var stage in Stages)
        {
            if (stage.OnLevelMap(this))
            {
                return;
            }
        }

        if (NextTarget() is not { } next)
        {
            End();
            return;
        }

        if (map.GetButton(next.Level) is not { } button)
        {
            Fail($"level {next.Level + 1} has no button on the map");
            return;
        }

        if (button.bLocked || button.ShownPicture is null)
        {
            Fail($"level {next.Level + 1} is not open on the map");
            return;
        }

        if (ScrollTowards(map, button))
        {
            return;
        }

        if (button.buThis is { } b)
        {
            TapButton(b);
            Wait(6);
        }
    }

    /// <summary>Turns the wheel over the map until the button stands in the middle half of the screen; true while scrolling.</summary>
    private bool ScrollTowards(MainCode_LevelSelection map, ButtonLevel button)
    {
        if (ScreenTap.CentreOf(button) is not { } at || map.m_ScrollRectLevel is not { } scroll)
        {
            return false;
        }

        var width = Screen.Width;
        float wheel = at.X > width * 0.75f ? -1 : at.X < width * 0.25f ? 1 : 0;
        if (wheel == 0)
        {
            return false;
        }

        var before = scroll.HorizontalNormalizedPosition;
        script.MoveTo(new System.Numerics.Vector2(width * 0.5f, Screen.Height * 0.5f));
        script.Scroll(wheel);
        Wait(1);
        // At the end of the map the wheel does nothing more; tap where the button is.
        return !(before <= 0 && wheel > 0) && !(before >= 1 && wheel < 0);
    }

    private void OnReady(Ready ready)
    {
        if (target is not { } t)
        {
            return;
        }

        if (ready.eChosen != t.Mode)
        {
            var modeButton = t.Mode switch
            {
                DIFFICUFT.Hard => ready.buMode_Hard,
                DIFFICUFT.Nightmate => ready.buMore_Nightmate,
                _ => ready.buMode_Normal,
            };
            if (modeButton is null)
            {
                Fail("the Ready popup has no button for " + t.Mode);
                return;
            }

            if (++modeTaps > 3)
            {
                Fail($"the Ready popup refused {t.Mode} for level {t.Level + 1}");
                return;
            }

            TapButton(modeButton);
            return;
        }

        modeTaps = 0;
        if (ready.buPlay is { } play)
        {
            attempts[t] = attempts.GetValueOrDefault(t) + 1;
            TapButton(play);
            Wait(10);
        }
    }

    private void OnEndGame(MainCode_EndGame end)
    {
        if (NextTarget() is null)
        {
            End();
            return;
        }

        if (end.buMenu is { } menu)
        {
            TapButton(menu);
            Wait(10);
        }
    }

    private void StartLevel(TheLevel level)
    {
        playing = level;
        levelBot = new LevelBot(host);
        levelStartGameTime = Time.GameTime;
        levelStartWall = wall.Elapsed.TotalSeconds;
        resultShown = null;
    }

    private void ThinkInLevel()
    {
        if (playing is null)
        {
            return;
        }

        if (TheLevel.Instance != playing)
        {
            // The level's scene is gone (continue, replay or back to the map).
            playing = null;
            levelBot = null;
            return;
        }

        var shown = LevelAutoPlay.ResultPopup();
        if (shown is null)
        {
            if (Time.GameTime - levelStartGameTime > LevelGiveUpSeconds)
            {
                Fail($"level {TheDataManager.THE_PLAYER_DATA.iCurrentLevel + 1} did not come to an end");
                return;
            }

            if (script.Idle && wait-- <= 0 && !DismissStrayPopup())
            {
                levelBot?.Think();
            }

            return;
        }

        if (resultShown is null)
        {
            resultShown = shown;
            resultShownAt = Time.UnscaledTime;
            var data = TheDataManager.THE_PLAYER_DATA;
            var result = LevelAutoPlay.Result(data.iCurrentLevel + 1, data.GAME_DIFFICUFT, shown, wall.Elapsed.TotalSeconds - levelStartWall) with
            {
                GameSeconds = Time.GameTime - levelStartGameTime,
            };
            finalLapPlayed |= finalLap;
            gameSeconds += result.GameSeconds;
            results.Add(result);
            output(result.Line);
            foreach (var stage in Stages)
            {
                stage.OnLevelEnded(this, result);
            }
        }

        if (!script.Idle || wait-- > 0 || DismissStrayPopup())
        {
            return;
        }

        // Watch the stars fall in, as a player would, before going on.
        if (shown is Victory victory && Time.UnscaledTime - resultShownAt < 5 && victory.txtGem?.Content.StartsWith('+') != true)
        {
            return;
        }

        var next = shown switch
        {
            Victory v => v.buContinue,
            Gameover g => g.buNext,
            _ => null,
        };
        if (next is null)
        {
            Fail("the result popup has no way back to the map");
            return;
        }

        TapButton(next);
        Wait(10);
    }

    /// <summary>Closes a popup that stands in the way (a tutorial, a rating request, a gift): its close button, else a "no".</summary>
    private bool DismissStrayPopup()
    {
        if (ThePopupManager.Instance is not { } popups)
        {
            return false;
        }

        for (var i = popups.LIST_POPUP.Count - 1; i >= 0; i--)
        {
            var p = popups.LIST_POPUP[i];
            if (!p.IS_SHOWING || p.ePopUp is ThePopupManager.POP_UP.Victory or ThePopupManager.POP_UP.Gameover or ThePopupManager.POP_UP.Ready)
            {
                continue;
            }

            if (p is Note { buOk: { } ok } && Note.eNote == Note.NOTE.Need3StarToUnlock && target is { } t)
            {
                TapButton(ok);
                Fail($"the Ready popup refused {t.Mode} for level {t.Level + 1}");
                return true;
            }

            var close = p.buClose ?? FindNo(p);
            if (close is not null && close.IsInteractable)
            {
                TapButton(close);
                return true;
            }
        }

        return false;
    }

    private static Button? FindNo(PopUp p)
    {
        foreach (var b in p.GameObject.GetComponentsInChildren<Button>())
        {
            if (b.IsInteractable && b.GameObject.GetComponentInChildren<Text>() is { } label
                && (label.Content.StartsWith("NO", StringComparison.Ordinal) || label.Content is "OK" or "x" or "X"))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// The level and mode to play next: the first level without a Normal win; then each level with 3
    /// Normal stars and no Hard win; then each with 3 Hard stars and no Nightmate win; each only while it
    /// has tries left. When nothing is left and the last screen was not the end screen, one more win of
    /// the last level leads there. Null when the campaign is over.
    /// </summary>
    private (int Level, DIFFICUFT Mode)? NextTarget()
    {
        // The lap to the end screen is the last play, whatever it opened.
        if (Failure is not null || finalLapPlayed)
        {
            return target = null;
        }

        var data = TheDataManager.THE_PLAYER_DATA;
        for (var k = 0; k < Levels; k++)
        {
            if (data.GetStar(k, DIFFICUFT.Normal) < 1)
            {
                return target = attempts.GetValueOrDefault((k, DIFFICUFT.Normal)) < NormalAttempts ? (k, DIFFICUFT.Normal) : null;
            }
        }

        foreach (var (mode, before) in new[] { (DIFFICUFT.Hard, DIFFICUFT.Normal), (DIFFICUFT.Nightmate, DIFFICUFT.Hard) })
        {
            if (!Modes.Contains(mode))
            {
                continue;
            }

            for (var k = 0; k < Levels; k++)
            {
                if (data.GetStar(k, before) == 3 && data.GetStar(k, mode) < 1 && attempts.GetValueOrDefault((k, mode)) < HardAttempts)
                {
                    return target = (k, mode);
                }
            }

            // A level won early with fewer than three stars keeps this mode shut; with the upgrades bought
            // since, a replay of the mode before may earn the stars that open it.
            for (var k = 0; k < Levels; k++)
            {
                var stars = data.GetStar(k, before);
                if (stars is >= 1 and < 3 && data.GetStar(k, mode) < 1 && attempts.GetValueOrDefault((k, before)) < ReplayAttempts)
                {
                    return target = (k, before);
                }
            }
        }

        // Only the last level's victory leads to the end screen.
        if (MainCode_EndGame.Instance is null && !finalLapPlayed && Levels == ThePlatformManager.Instance?.TOTAL_LEVEL_IN_GAME)
        {
            finalLap = true;
            return target = (Levels - 1, DIFFICUFT.Normal);
        }

        return target = null;
    }

    private void Fail(string reason)
    {
        Failure ??= reason;
        output("campaign: " + reason);
        End();
    }

    private void End()
    {
        if (!Finished)
        {
            Finished = true;
            output(SummaryLine);
        }
    }
}
