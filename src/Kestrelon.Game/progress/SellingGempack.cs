using SHOP;

namespace DATA_CONFIG;

/// <summary>Gem packs on sale, for real money.</summary>
public class SellingGempack : TheGeneric<GempackData>
{
    public GempackData? Get(GEM_PACK _pack) => MY_LIST.Find(p => p.ePack == _pack);

    /// <summary>By product index (not list position): how a confirmed payment finds its pack.</summary>
    public new GempackData? Get(int _index) => MY_LIST.Find(p => p.Index == _index);
}
