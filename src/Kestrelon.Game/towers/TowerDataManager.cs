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
    public TowerData? Get(TOWER _tower) => MY_LIST.Find(t => t.eTower == _tower);
}
