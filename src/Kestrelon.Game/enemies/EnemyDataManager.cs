namespace DATA_CONFIG;

/// <summary>The enemy records, one per kind, in <c>ENEMY</c> order.</summary>
public class EnemyDataManager : TheGeneric<EnemiesData>
{
    /// <summary>The first record of the kind, or null.</summary>
    public EnemiesData? Get(ENEMY _enemy) => MY_LIST.Find(e => e.eEnemy == _enemy);
}
