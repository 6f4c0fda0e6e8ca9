namespace DATA_CONFIG;

/// <summary>The enemy records, one per kind, in <c>ENEMY</c> order.</summary>
public class EnemyDataManager : TheGeneric<EnemiesData>
{
    /// <summary>The first record of the kind, or null.</summary>
    public EnemiesData? Get(ENEMY _enemy)
    {
        // A loop, not Find with a lambda: stats are read every frame and a capturing lambda allocates.
        foreach (var e in MY_LIST)
        {
            if (e.eEnemy == _enemy)
            {
                return e;
            }
        }

        return null;
    }
}
