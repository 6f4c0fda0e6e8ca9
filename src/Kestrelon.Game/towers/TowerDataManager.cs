namespace DATA_CONFIG;

/// <summary>The tower records, one per <c>TOWER</c> value.</summary>
public class TowerDataManager : TheGeneric<TowerData>
{
    public void Init()
    {
        foreach (var data in MY_LIST)
        {
            data.Init();
        }
    }

    /// <summary>Clears every unlock flag; a game reset calls it before <see cref="Init"/>.</summary>
    public void Reset()
    {
        foreach (var data in MY_LIST)
        {
            data.Reset();
        }
    }

    /// <summary>The first record of the kind, or null.</summary>
    public TowerData? Get(TOWER _tower)
    {
        // A loop, not Find with a lambda: stats are read every frame and a capturing lambda allocates.
        foreach (var t in MY_LIST)
        {
            if (t.eTower == _tower)
            {
                return t;
            }
        }

        return null;
    }
}
