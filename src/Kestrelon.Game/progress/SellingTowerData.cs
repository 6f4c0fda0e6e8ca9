/*
 * Describes a tower on sale: Get marks the matching TOWER_DATA_MANAGER entry as unlocked, and
 * GetInfo builds the note text from that same entry.
 */
using System.Globalization;

namespace SHOP;

/// <summary>A tower unlock, for gems or for real money.</summary>
public class SellingTowerData : SellingProduct
{
    public TOWER eTower;

    /// <summary>US dollars.</summary>
    public float _priceCash;
    public int _priceGem;

    public override void Get()
    {
        if (TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(eTower) is { } data)
        {
            data.IsUnlocked = true;
        }

        TheEventManager.PostGameEvent_OnUnlockTower();
    }

    /// <summary>The tower's description for the info note, with its level-1 stats and unlock terms.</summary>
    public string GetInfo()
    {
        // Null when there is no manager or no entry for eTower; the note is then just the product
        // name.
        var data = TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(eTower);
        if (data is null)
        {
            return strName;
        }

        // Keeps the decimal point the same under every system language.
        var c = CultureInfo.InvariantCulture;
        // Price and level come from the tower entry, not from _priceGem; an iLevelToUnlock of 0
        // gives the free line without a price.
        return data.strTowerName + "\n______________________ \n" + data.strContent
            + "\n* DAMAGE: " + data.GetDamage(TOWER_LEVEL.level_1).ToString(c)
            + " \n* RELOAD: " + data.GetFireRate(TOWER_LEVEL.level_1).ToString(c)
            + "s \n* RANGE: " + data.GetRange(TOWER_LEVEL.level_1).ToString(c)
            + "m \n______________________________ \n"
            + (data.iLevelToUnlock > 0
                ? "PRICE: " + data.iPriceToUnlock_gem.ToString(c) + " GEMS \nOR FREE FROM LEVEL " + data.iLevelToUnlock.ToString(c) + "."
                : "FREE FROM THE START.");
    }
}
