using SHOP;

namespace DATA_CONFIG;

/// <summary>Tower unlocks on sale, for gems or real money.</summary>
public class SellingTower : TheGeneric<SellingTowerData>
{
    public SellingTowerData? Get(TOWER _tower) => MY_LIST.Find(p => p.eTower == _tower);

    /// <summary>By product index (not list position): how a confirmed payment finds its tower.</summary>
    public new SellingTowerData? Get(int _index) => MY_LIST.Find(p => p.Index == _index);
}
