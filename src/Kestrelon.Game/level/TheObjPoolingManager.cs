using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>A tower kind and its template.</summary>
public class ClassTower
{
    public TOWER eTower;
    public Template? objTower;
}

/// <summary>An enemy kind, its name and its template.</summary>
public class ClassEnemyPrefab
{
    public string strNameEnemy = "";
    public ENEMY eEnemy;
    public Template? objEnemy;
}

/// <summary>A fixed-size pool of one effect or projectile kind. Copies of the record share <see cref="Array"/>.</summary>
public struct OBJ_POOLING
{
    public ITEMS_POOLING eItem;
    public Template? objPrefab;
    public int iNumberOfArray;
    public GameObject[] Array;

    /// <summary>Creates the copies as switched-off children of the manager; nothing when the size is 0.</summary>
    public void Init(Transform parent)
    {
        Array = [];
        if (iNumberOfArray == 0 || objPrefab is null)
        {
            return;
        }

        Array = new GameObject[iNumberOfArray];
        for (var i = 0; i < iNumberOfArray; i++)
        {
            var o = GameObject.Instantiate(objPrefab, new Vector3(1000, 1000, 0), default, parent);
            o.SetActive(false);
            Array[i] = o;
        }
    }

    /// <summary>The first copy not active in the scene, or null when all are in use (the effect is then skipped).</summary>
    public readonly GameObject? GetItem()
    {
        if (Array is null)
        {
            return null;
        }

        foreach (var o in Array)
        {
            if (!o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }
}

/// <summary>
/// The gameplay scene's holder of templates (towers, enemies, skills, spots, the coin gift, the mark
/// pictures) and of the fixed-size pools of effects and projectiles, one per <c>ITEMS_POOLING</c> value.
/// </summary>
public class TheObjPoolingManager : Behaviour
{
    /// <summary>Where an enemy kind's template is served as a resource: this followed by the kind's name.</summary>
    public const string ENEMY_RESOURCE_PREFIX = "ENEMY-PREFAB/";

    public static TheObjPoolingManager? Instance;

    public List<ClassTower> LIST_TOWER_PREFAB = [];
    public List<ClassEnemyPrefab> LIST_ENEMY_PREFAB = [];
    public List<OBJ_POOLING> LIST_OBJ_POOLING = [];
    public Template? objSkill_MineOfRoad;
    public Template? objSkill_BoomFromSky;
    public Template? objSkill_PondOfPoison;
    public Template? objSkill_Reinforcements_2Mans;
    public Template? objSkill_Reinforcements_3Mans;
    public Template? objTowerPos_OfGlassMaps;
    public Template? objTowerPos_OfSnowMaps;
    public Sprite? sprCallWave_Skull;
    public Sprite? sprCallWave_Empty;
    public Template? objCoinGift;

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void Start()
    {
        for (var i = 0; i < LIST_OBJ_POOLING.Count; i++)
        {
            var record = LIST_OBJ_POOLING[i];
            record.Init(Transform);
            LIST_OBJ_POOLING[i] = record;
        }
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    public Template? GetTowerPrefab(TOWER eTower) => LIST_TOWER_PREFAB.Find(t => t.eTower == eTower)?.objTower;

    public Template? GetEnemyPrefab(ENEMY eEnemy) => (int)eEnemy >= 0 && (int)eEnemy < LIST_ENEMY_PREFAB.Count ? LIST_ENEMY_PREFAB[(int)eEnemy].objEnemy : null;

    public OBJ_POOLING GetObj(ITEMS_POOLING eItem) => LIST_OBJ_POOLING[(int)eItem];

    public Template? GetTowerPosObj(KIND_OF_MAPS _kind) => _kind == KIND_OF_MAPS.SnowLand ? objTowerPos_OfSnowMaps : objTowerPos_OfGlassMaps;

    /// <summary>Takes a free copy of a pooled effect, puts it at the point and switches it on; null when the pool is dry.</summary>
    public static GameObject? Spawn(ITEMS_POOLING eItem, Vector3 position)
    {
        if (Instance is not { } manager || (int)eItem >= manager.LIST_OBJ_POOLING.Count)
        {
            return null;
        }

        var o = manager.GetObj(eItem).GetItem();
        if (o is null)
        {
            return null;
        }

        o.Transform.Position = position;
        o.SetActive(true);
        return o;
    }
}
