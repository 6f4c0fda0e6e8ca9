using System.Diagnostics;
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A player that taps. It looks at what is on the screen (coins and hearts, the marks, the building
/// spots and roads, the towers, the enemies, the prices and counters on the buttons) and acts only
/// through the scripted pointer: call-wave marks, building spots, buy and upgrade buttons, skill
/// buttons and map points. Its plan: build where most road passes within reach, upgrade the tower that
/// covers most road, call a wave when the map is clear, and throw a skill on a crowd. With every tower at
/// its top level it builds on the spots left, so coins keep going into fire power.
/// </summary>
public sealed class LevelBot
{
    /// <summary>The kinds in the order the bot likes them; a locked or unaffordable one is passed over.</summary>
    public static readonly TOWER[] PREFERENCE =
    [
        TOWER.tower_archer, TOWER.tower_cannonner, TOWER.tower_magic, TOWER.tower_thunder,
        TOWER.tower_gunmen, TOWER.tower_rocket_laucher, TOWER.tower_poison,
    ];

    /// <summary>Reach the bot assumes for a tower when it weighs a spot.</summary>
    public const float AssumedRange = 2.6f;

    /// <summary>Enemies within the skill radius of a point that make a crowd worth a skill.</summary>
    public const int CROWD = 7;

    private readonly GameHost host;
    private readonly ScriptedInput script;
    private readonly List<Vector2> roadSamples = [];
    private readonly Stopwatch clock = new();
    private Action? next;
    private int wait;
    private int built;
    private int thinkTimer;

    public LevelBot(GameHost _host)
    {
        host = _host;
        script = _host.Script ?? throw new InvalidOperationException("the bot plays through scripted input");
    }

    public int Taps { get; private set; }

    /// <summary>Loads the level and mode and plays it to its result popup; null when it never ends.</summary>
    public static LevelPlayResult? Play(GameHost _host, int _level, DIFFICUFT _mode, float _dt = 1f / 60f, bool _useSkills = true)
    {
        var bot = new LevelBot(_host) { UseSkills = _useSkills };
        bot.clock.Start();
        GameplayScene.LevelOverride = _level;
        GameplayScene.ModeOverride = _mode;
        SceneManager.LoadScene(SCENE.Gameplay.ToString());
        _host.Step(_dt);
        while (Time.UnscaledTime < LevelAutoPlay.GiveUpSeconds)
        {
            if (LevelAutoPlay.ResultPopup() is { } shown)
            {
                return LevelAutoPlay.Result(_level, _mode, shown, bot.clock.Elapsed.TotalSeconds);
            }

            bot.Think();
            _host.Step(_dt);
            if (_host.QuitRequested)
            {
                break;
            }
        }

        return null;
    }

    public bool UseSkills { get; init; } = true;

    /// <summary>Lets the bot play inside a running loop (the window): it looks and taps once per frame.</summary>
    public sealed class Driver(LevelBot bot) : IEngineSystem
    {
        public void AfterLateUpdate() => bot.Think();
    }

    /// <summary>One look at the screen per frame; at most one tap sequence runs at a time.</summary>
    public void Think()
    {
        if (!script.Idle)
        {
            return;
        }

        if (wait > 0)
        {
            wait--;
            return;
        }

        if (next is { } step)
        {
            next = null;
            step();
            return;
        }

        if (LevelAutoPlay.ResultPopup() is null && LevelAutoPlay.TapCloseOfOpenPopup(script))
        {
            wait = 10;
            return;
        }

        if (TheLevel.Instance is not { } level || Camera.Main is null || ThePopupManager.Instance?.IsShowing() == true)
        {
            return;
        }

        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing)
        {
            return;
        }

        if (roadSamples.Count == 0)
        {
            SampleRoads(level);
        }

        // Decide a few times a second, as a person would.
        if (thinkTimer-- > 0)
        {
            return;
        }

        thinkTimer = 6;
        var enemies = TheEnemyPooling.Instance?.LIST_ENEMY_IN_GAMEPLAY;
        var onMap = enemies?.Count ?? 0;

        if (UseSkills && enemies is not null && onMap >= CROWD && TryCrowdSkill(enemies))
        {
            return;
        }

        if (TryBuild(level.iOriginalCoin) || TryUpgrade(level.iOriginalCoin) || TryBuildOnFringe(level.iOriginalCoin))
        {
            return;
        }

        if (onMap == 0)
        {
            foreach (var mark in level.LIST_STARTING_MARK)
            {
                if (mark.GameObject.ActiveInHierarchy)
                {
                    TapWorld(mark.Transform.Position);
                    return;
                }
            }
        }
    }

    private void SampleRoads(TheLevel level)
    {
        foreach (var road in level.LIST_THE_ROAD)
        {
            var pts = road.LIST_POS;
            for (var i = 0; i + 1 < pts.Count; i++)
            {
                var len = Vector2.Distance(pts[i], pts[i + 1]);
                var n = Math.Max(1, (int)(len / 0.25f));
                for (var k = 0; k < n; k++)
                {
                    roadSamples.Add(Vector2.Lerp(pts[i], pts[i + 1], k / (float)n));
                }
            }
        }
    }

    /// <summary>How much road lies within reach of a point.</summary>
    private int Coverage(Vector2 p, float range)
    {
        var n = 0;
        foreach (var s in roadSamples)
        {
            if (Vector2.Distance(s, p) < range)
            {
                n++;
            }
        }

        return n;
    }

    private bool TryBuild(int coins)
    {
        if (TheButtonTower.Instance is not { } menu)
        {
            return false;
        }

        GameObject? best = null;
        var bestScore = 0;
        foreach (var item in SpotsOnMap())
        {
            var score = Coverage(XY(item.Transform), AssumedRange);
            if (score > bestScore)
            {
                bestScore = score;
                best = item.GameObject;
            }
        }

        // A spot that sees little road is worth less than an upgrade of a good tower.
        if (best is null || bestScore < 6 || (built >= 4 && BestUpgrade(coins) is not null && bestScore < 14))
        {
            return false;
        }

        return ChooseKind(menu, coins) is { } button && Build(menu, best, button);
    }

    /// <summary>
    /// Once every tower stands at its top level, the coins go to the spots the first pass left: one that
    /// sees road only from further out gets the kind whose top reach covers most road from it, as soon
    /// as the coins pay for it.
    /// </summary>
    private bool TryBuildOnFringe(int coins)
    {
        if (TheButtonTower.Instance is not { } menu || TowersOnMap().Any(t => t.eTowerLevel < TOWER_LEVEL.level_4))
        {
            return false;
        }

        GameObject? best = null;
        Button? bestButton = null;
        var bestPrice = 0;
        var bestScore = 0;
        foreach (var item in SpotsOnMap())
        {
            var at = XY(item.Transform);
            foreach (var kind in PREFERENCE)
            {
                if (Offer(menu, kind) is not { } offer)
                {
                    continue;
                }

                var score = Coverage(at, offer.Entry.TOWER_DATA!.GetRange(TOWER_LEVEL.level_4));
                if (score > bestScore)
                {
                    (best, bestButton, bestPrice, bestScore) = (item.GameObject, offer.Entry.buButtonBuyTower, offer.Price, score);
                }
            }
        }

        return best is not null && bestButton is not null && bestPrice <= coins && Build(menu, best, bestButton);
    }

    /// <summary>Taps the spot, then the kind's button on the buy board that opens.</summary>
    private bool Build(TheButtonTower menu, GameObject spot, Button button)
    {
        TapWorld(spot.Transform.Position);
        Then(() =>
        {
            if (menu.objBoardBuyTower is { ActiveSelf: true })
            {
                TapButton(button);
                built++;
            }

            Then(CloseBoards);
        });
        return true;
    }

    /// <summary>The kind's buy entry and the price its button shows; null when it is locked.</summary>
    private static (TheButtonTower.ClassBuyTowerUI Entry, int Price)? Offer(TheButtonTower menu, TOWER kind) =>
        menu.LIST_BUY_TOWER_UI.Find(e => e.eTowerKind == kind) is { buButtonBuyTower: { } b, TOWER_DATA: not null } entry
            && ShownPrice(b) is { } price
            ? (entry, price)
            : null;

    private Button? ChooseKind(TheButtonTower menu, int coins)
    {
        // Vary the kinds: the unlocked one standing least often (the preferred one on a tie), saved up
        // for when it costs more than the coins at hand, so a dearer kind is not passed over for good.
        var counts = new int[PREFERENCE.Length];
        foreach (var t in TowersOnMap())
        {
            var i = Array.IndexOf(PREFERENCE, t.eTower);
            if (i >= 0)
            {
                counts[i]++;
            }
        }

        (TheButtonTower.ClassBuyTowerUI Entry, int Price)? choice = null;
        var bestIndex = -1;
        for (var i = 0; i < PREFERENCE.Length; i++)
        {
            if (Offer(menu, PREFERENCE[i]) is { } offer && (bestIndex < 0 || counts[i] < counts[bestIndex]))
            {
                bestIndex = i;
                choice = offer;
            }
        }

        return choice is { } c && c.Price <= coins ? c.Entry.buButtonBuyTower : null;
    }

    /// <summary>
    /// What fires most: among the towers whose next level the coins pay for, the one that sees most road,
    /// the lower level first among equals. Null when no upgrade is affordable.
    /// </summary>
    private Tower? BestUpgrade(int coins)
    {
        Tower? best = null;
        var bestScore = int.MinValue;
        foreach (var t in TowersOnMap())
        {
            if (t.eTowerLevel >= TOWER_LEVEL.level_4 || t.TOWER_DATA is not { } data || data.GetPriceToUpgrade(t.eTowerLevel) > coins)
            {
                continue;
            }

            var score = (Coverage(XY(t.Transform), t.fCurrentRange) * 4) - ((int)t.eTowerLevel * 10);
            if (score > bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        return best;
    }

    private bool TryUpgrade(int coins)
    {
        if (TheButtonTower.Instance is not { } menu || BestUpgrade(coins) is not { } tower)
        {
            return false;
        }

        TapWorld(tower.Transform.Position + new Vector3(0, 0.3f, 0));
        Then(() =>
        {
            if (menu.objBoardUpradeTower is { ActiveSelf: true } && menu.buUpgradeTower is { } up && ShownPrice(up) is { } shown && shown <= (TheLevel.Instance?.iOriginalCoin ?? 0))
            {
                TapButton(up);
            }

            Then(CloseBoards);
        });
        return true;
    }

    private bool TryCrowdSkill(List<Enemy> enemies)
    {
        if (TheSkillManager.Instance is not { } skills || UIGameplay.Instance is not { } ui)
        {
            return false;
        }

        // The densest point: the enemy with most others within 2.
        var bestCount = 0;
        var point = Vector2.Zero;
        for (var i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].GetCurrentPos();
            var n = 0;
            for (var j = 0; j < enemies.Count; j++)
            {
                if (Vector2.Distance(enemies[j].GetCurrentPos(), p) < 2f)
                {
                    n++;
                }
            }

            if (n > bestCount)
            {
                bestCount = n;
                point = p;
            }
        }

        if (bestCount < CROWD || Math.Abs(point.X) > 8.2f || Math.Abs(point.Y) > 4.4f)
        {
            return false;
        }

        PowerUpUI? pick = null;
        foreach (var order in new[] { POWER_UP.fire_of_lord, POWER_UP.freeze, POWER_UP.poison })
        {
            var entry = skills.POWER_UI_MANAGER.Get((int)order);
            if (entry?.buCall is not null && ShownCount(entry) > 0 && entry.thisCircleTime is { } ring && ring.IsReady())
            {
                pick = entry;
                break;
            }
        }

        if (pick?.buCall is not { } skillButton || ui.buShowBoardSkill is not { } toggle)
        {
            return false;
        }

        if (!ui.IsBoardSkillShown)
        {
            TapButton(toggle);
            Then(() => ArmAndFire(skillButton, point));
        }
        else
        {
            ArmAndFire(skillButton, point);
        }

        return true;
    }

    private void ArmAndFire(Button skillButton, Vector2 point)
    {
        TapButton(skillButton);
        Then(() =>
        {
            if (MainCode_Gameplay.Instance?.eCURRENT_INPUT == MainCode_Gameplay.INPUT_PLAYER.ReadyToUseSkill)
            {
                TapWorld(new Vector3(point, 0));
            }
        });
    }

    private void CloseBoards()
    {
        if (TheButtonTower.Instance is { } menu && menu.IsShowing() && menu.AREA_NOT_ALLOW_PLAYER_INPUT is { ActiveSelf: true } blocker
            && blocker.GetComponent<RectTransform>() is { } rect)
        {
            // A corner of the screen, away from every board and button.
            _ = rect;
            Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.72f));
        }
    }

    private void Then(Action step)
    {
        next = step;
        wait = 2;
    }

    private void TapWorld(Vector3 world)
    {
        if (Camera.Main is { } cam)
        {
            Tap(cam.WorldToScreenPoint(world));
        }
    }

    private void Tap(Vector2 screen)
    {
        script.Tap(screen);
        Taps++;
    }

    private void TapButton(Button button)
    {
        if (ScreenTap.CentreOf(button) is { } at)
        {
            Tap(at);
        }
    }

    /// <summary>The number written on a button's price label, or null when it shows none (locked, top level).</summary>
    private static int? ShownPrice(Button button) =>
        button.GameObject.GetComponentInChildren<Text>(true) is { } text && int.TryParse(text.Content, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    private static int ShownCount(PowerUpUI entry) =>
        entry.txtCurrentValue is { } text && int.TryParse(text.Content, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static Vector2 XY(Transform t) => new(t.Position.X, t.Position.Y);

    private IEnumerable<TheItems> SpotsOnMap()
    {
        if (TheLevel.Instance?.Transform.Find("TowerPos") is { } group)
        {
            foreach (var child in group.Children)
            {
                if (child.GameObject.IsAlive && child.GameObject.GetComponent<TheItems>() is { m_items: ITEMS.PointBuilding } item)
                {
                    yield return item;
                }
            }
        }

        // Spots put back by a sale stand at the top of the scene.
        foreach (var root in host.RootObjects)
        {
            if (root.IsAlive && root.ActiveInHierarchy && root.GetComponent<TheItems>() is { m_items: ITEMS.PointBuilding } item)
            {
                yield return item;
            }
        }
    }

    private IEnumerable<Tower> TowersOnMap()
    {
        foreach (var root in host.RootObjects)
        {
            if (root.IsAlive && root.ActiveInHierarchy && root.GetComponent<TheItems>() is { m_items: ITEMS.Tower } && root.GetComponent<Tower>() is { } t)
            {
                yield return t;
            }
        }
    }
}
