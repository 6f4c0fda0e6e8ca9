using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// What every tower on the map and every soldier on foot shares: kind, level and record, the stats of
/// the level, the search and attack timers, the range test and the coins of upgrading and selling.
/// </summary>
public class Tower : Behaviour
{
    public const float FIRST_ATTACK_DELAY = 0.5f;
    public const float SEARCH_PERIOD = 0.5f;

    public TOWER eTower;
    public TOWER_LEVEL eTowerLevel;
    public TowerData? TOWER_DATA;
    public Transform? m_tranform;
    public Vector3 vCurrentPos;
    public Enemy? CURRENT_ENEMY;
    public int iCurrentDamage;
    public float fCurrentFireRate;
    public float fCurrentRange;

    protected override void Awake()
    {
        m_tranform = Transform;
        var p = m_tranform.Position;
        vCurrentPos = new Vector3(p.X, p.Y, p.Y);
        m_tranform.Position = vCurrentPos;
        TOWER_DATA ??= LookUpData(eTower);
    }

    protected override void Start()
    {
        Init();
        ShowCircle();
        SetTowerRender(eTowerLevel);
    }

    /// <summary>The kind's record from the running data manager, or from the loaded content.</summary>
    public static TowerData? LookUpData(TOWER kind) =>
        TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(kind) ?? GameContent.Current?.Towers.Get(kind);

    /// <summary>Stats of the current level, then both timers restarted: search at once, first attack 0.5 s later.</summary>
    public virtual void Init()
    {
        if (TOWER_DATA is { } data)
        {
            iCurrentDamage = data.GetDamage(eTowerLevel);
            fCurrentFireRate = data.GetFireRate(eTowerLevel);
            fCurrentRange = data.GetRange(eTowerLevel);
        }

        CancelInvoke(nameof(Attack));
        InvokeRepeating(nameof(Attack), FIRST_ATTACK_DELAY, Math.Max(0.01f, fCurrentFireRate));
        CancelInvoke(nameof(FindCurrentEnemy));
        InvokeRepeating(nameof(FindCurrentEnemy), 0f, SEARCH_PERIOD);
    }

    public virtual void ShowCircle()
    {
    }

    /// <summary>The attack timer's call: the kind's shot at the target, if the target object still exists.</summary>
    public void Attack()
    {
        if (CURRENT_ENEMY is { IsAlive: true } enemy)
        {
            Attack(enemy);
        }
    }

    public virtual void Attack(Enemy _enemy)
    {
    }

    /// <summary>The nearest enemy of any kind strictly inside the range, or none.</summary>
    public virtual void FindCurrentEnemy() =>
        CURRENT_ENEMY = TheEnemyPooling.Instance?.FindNearestEnemy(new Vector2(vCurrentPos.X, vCurrentPos.Y), fCurrentRange, ENEMY_KIND.All);

    public virtual void SetTowerRender(TOWER_LEVEL _level)
    {
    }

    public bool CheckEnemyInsideRange(Enemy _enemy) => Vector2.Distance(_enemy.GetCurrentPos(), GetCurrentPos()) < fCurrentRange;

    public virtual Vector2 GetCurrentPos()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The damage of the tower's level now (projectiles read it at impact).</summary>
    public int GetCurrentDamage() => TOWER_DATA?.GetDamage(eTowerLevel) ?? iCurrentDamage;

    /// <summary>Buys the next level with the level's coins; short of coins, a note and nothing else.</summary>
    public void UpgradeTower()
    {
        if (eTowerLevel >= TOWER_LEVEL.level_4 || TOWER_DATA is null || TheLevel.Instance is not { } level)
        {
            return;
        }

        var price = TOWER_DATA.GetPriceToUpgrade(eTowerLevel);
        if (level.iOriginalCoin < price)
        {
            DebugLog.Log("NOT ENOUGHT COIN");
            ShowNotEnoughCoin();
            return;
        }

        level.iOriginalCoin -= price;
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        eTowerLevel++;
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.tower_upgrade);
        Init();
        ShowCircle();
        SetTowerRender(eTowerLevel);
    }

    /// <summary>Refunds 45 % of the current level's build price and removes the tower.</summary>
    public void SellTower()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
        if (TOWER_DATA is not null && TheLevel.Instance is { } level)
        {
            level.iOriginalCoin += (int)(0.45f * TOWER_DATA.GetPriceToBuild(eTowerLevel));
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }

        GameObject.Destroy(GameObject);
    }

    public static void ShowNotEnoughCoin()
    {
        if (ThePopupManager.Instance is not { } popups)
        {
            return;
        }

        popups.Show(ThePopupManager.POP_UP.Note);
        (popups.Get(ThePopupManager.POP_UP.Note) as Note)?.ShowPopupNote(Note.NOTE.NotEnoughtCoin);
    }

    /// <summary>In play and the game running: the guard at the top of every shot.</summary>
    protected static bool CanShoot(Enemy _enemy) =>
        TheGameStatusManager.CURRENT_STATUS == TheGameStatusManager.GAME_STATUS.Playing && _enemy.isInGameplay();

    /// <summary>Scales the range circle to the range and restarts its appearance.</summary>
    protected void ShowRangeCircle(GameObject? circle)
    {
        if (circle is null)
        {
            return;
        }

        circle.Transform.LocalScale = new Vector3(fCurrentRange, fCurrentRange, fCurrentRange);
        circle.SetActive(false);
        circle.SetActive(true);
    }

    /// <summary>The sprite-style look: the level's sprite, and the magic circle from level 4.</summary>
    protected static void ShowSprite(SpriteRenderer? render, List<Sprite> sprites, GameObject? magicCircle, TOWER_LEVEL _level)
    {
        if (render is not null && (int)_level < sprites.Count)
        {
            render.Sprite = sprites[(int)_level];
        }

        if (_level == TOWER_LEVEL.level_4)
        {
            magicCircle?.SetActive(true);
        }
    }

    /// <summary>Switches on the body of the level and every other body off.</summary>
    protected static void ShowBody(List<GameObject> bodies, TOWER_LEVEL _level)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].SetActive(i == (int)_level);
        }
    }

    /// <summary>
    /// Fires a free projectile of the kind at the enemy: the attack sound, the shot from the start point (the
    /// tower's own position without one), then the switch-on. Null when the pool is dry.
    /// </summary>
    protected T? Fire<T>(ITEMS_POOLING _item, TheSound.SOUND_IN_GAME _sound, Transform? _start, Enemy _enemy)
        where T : class, IShot
    {
        var o = TakeFromPool(_item);
        if (o?.GetComponent<T>() is not { } shot)
        {
            return null;
        }

        TheSound.Instance?.PlaySoundInGame(_sound);
        shot.Shot(XY(_start, vCurrentPos), _enemy, this);
        o.SetActive(true);
        return shot;
    }

    /// <summary>A free projectile of the kind from its pool, or null when the pool is dry.</summary>
    protected static GameObject? TakeFromPool(ITEMS_POOLING _item)
    {
        if (TheObjPoolingManager.Instance is not { } manager || (int)_item >= manager.LIST_OBJ_POOLING.Count)
        {
            return null;
        }

        return manager.GetObj(_item).GetItem();
    }

    protected static Vector2 XY(Transform? t, Vector3 fallback)
    {
        var p = t?.Position ?? fallback;
        return new Vector2(p.X, p.Y);
    }
}
