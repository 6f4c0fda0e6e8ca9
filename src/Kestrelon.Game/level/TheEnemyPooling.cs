using System.Numerics;

namespace Kestrelon.Game;

/// <summary>A growing pool of enemies of one kind.</summary>
public class ClassUnitPool
{
    public ENEMY eEnemy;
    public List<Enemy> LIST_ENEMY = [];
    public int iTotalZombie;
    public void Init(int count)
    {
        for (var i = 0; i < count; i++)
        {
            CreateOne();
        }

        iTotalZombie = LIST_ENEMY.Count;
    }

    /// <summary>The first enemy not in play; when all are, one more is made (pools never shrink).</summary>
    public Enemy? GetEnemy()
    {
        foreach (var e in LIST_ENEMY)
        {
            if (!e.GameObject.ActiveInHierarchy)
            {
                return e;
            }
        }

        var made = CreateOne();
        iTotalZombie++;
        return made;
    }

    private Enemy? CreateOne()
    {
        // A kind missing from the scene's list is looked up by name; the art serves every kind.
        var template = TheObjPoolingManager.Instance?.GetEnemyPrefab(eEnemy)
            ?? Resources.Load<Template>(TheObjPoolingManager.ENEMY_RESOURCE_PREFIX + eEnemy)
            ?? throw new InvalidOperationException("no template for the enemy kind " + eEnemy);
        // Enemies stand at the top of the scene: they move every frame, and a root's position needs no matrix.
        var o = GameObject.Instantiate(template, new Vector3(1000, 1000, 0), default, null);
        o.SetActive(false);
        var enemy = o.GetComponent<Enemy>();
        if (enemy is not null)
        {
            LIST_ENEMY.Add(enemy);
        }

        return enemy;
    }
}

/// <summary>
/// The enemy pools of the running level, the list of enemies in play and the one target search of
/// towers and soldiers.
/// </summary>
public class TheEnemyPooling : Behaviour
{
    public static TheEnemyPooling? Instance;

    public int iTotalKindOfEnemy;
    public List<ClassUnitPool> LIST_ENEMY_POOL = [];
    public List<Enemy> LIST_ENEMY_IN_GAMEPLAY = [];

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void OnEnable()
    {
        TheEventManager.OnEnemyIsBorn += AddToEnemylistGameplay;
        TheEventManager.OnEnemyIsDetroyOnRoad += RemoveEnemyFormListGameplay;
        TheEventManager.OnEnemyCompletedRoad += RemoveEnemyFormListGameplay;
    }

    protected override void OnDisable()
    {
        TheEventManager.OnEnemyIsBorn -= AddToEnemylistGameplay;
        TheEventManager.OnEnemyIsDetroyOnRoad -= RemoveEnemyFormListGameplay;
        TheEventManager.OnEnemyCompletedRoad -= RemoveEnemyFormListGameplay;
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    protected override void Update() => EnemyMove.MoveAll();

    /// <summary>One pool of 10 enemies per entry, in order (a kind named twice gets two pools).</summary>
    public void Init(List<ENEMY> list)
    {
        foreach (var kind in list)
        {
            var pool = new ClassUnitPool { eEnemy = kind };
            pool.Init(10);
            LIST_ENEMY_POOL.Add(pool);
        }

        iTotalKindOfEnemy = LIST_ENEMY_POOL.Count;
    }

    public ClassUnitPool? GetZombiePool(ENEMY _enemy)
    {
        for (var i = 0; i < iTotalKindOfEnemy && i < LIST_ENEMY_POOL.Count; i++)
        {
            if (LIST_ENEMY_POOL[i].eEnemy == _enemy)
            {
                return LIST_ENEMY_POOL[i];
            }
        }

        return null;
    }

    public void AddToEnemylistGameplay(Enemy _enemy)
    {
        if (!LIST_ENEMY_IN_GAMEPLAY.Contains(_enemy))
        {
            LIST_ENEMY_IN_GAMEPLAY.Add(_enemy);
        }
    }

    public void RemoveEnemyFormListGameplay(Enemy _enemy)
    {
        // By reference and from the front, where the oldest walkers are: the end of the road is reached in
        // about the order the road was entered.
        var list = LIST_ENEMY_IN_GAMEPLAY;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], _enemy))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// The nearest enemy of the kind within the range: every matching enemy strictly nearer than the limit
    /// narrows the limit, but only one inside the playing field is taken, so a nearer one still outside
    /// hides those farther away. On a tie the earlier one in the list wins.
    /// </summary>
    public Enemy? FindNearestEnemy(Vector2 _fromPos, float _range, ENEMY_KIND eKindOfEnemy)
    {
        var count = LIST_ENEMY_IN_GAMEPLAY.Count;
        if (count == 0)
        {
            return null;
        }

        var limit = _range;
        Enemy? result = null;
        for (var i = 0; i < count; i++)
        {
            var enemy = LIST_ENEMY_IN_GAMEPLAY[i];
            var d = Vector2.Distance(enemy.GetCurrentPos(), _fromPos);
            if (d >= limit || !PassesKind(enemy, eKindOfEnemy))
            {
                continue;
            }

            limit = d;
            if (enemy.isInGameplay())
            {
                result = enemy;
            }
        }

        return result;
    }

    private static bool PassesKind(Enemy enemy, ENEMY_KIND kind) => kind switch
    {
        ENEMY_KIND.Infantry => enemy.DATA is { bIsInfantry: true },
        ENEMY_KIND.Airforce => enemy.DATA is { bIsAirForece: true },
        ENEMY_KIND.All => true,
        _ => false,
    };
}
