namespace DATA_CONFIG;

/// <summary>The 35 upgrade records, in <c>UPGRADE</c> order.</summary>
public class UpgradeDataManager : TheGeneric<UpgradeConfig>
{
    public void Init()
    {
        foreach (var config in MY_LIST)
        {
            config.Init();
        }
    }

    public void Reset()
    {
        foreach (var config in MY_LIST)
        {
            config.Reset();
        }
    }

    /// <summary>The first record of that upgrade, or null (play then treats it as not bought).</summary>
    public UpgradeConfig? Get(UPGRADE _upgrade)
    {
        // A loop, not Find with a lambda: stats are read every frame and a capturing lambda allocates.
        foreach (var c in MY_LIST)
        {
            if (c.eUpgrade == _upgrade)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>True only when the record exists and is bought.</summary>
    public bool IsActive(UPGRADE _upgrade) => Get(_upgrade) is { bActived: true };

    /// <summary>The star prices of the bought upgrades of one colour.</summary>
    public int GetTotalStarWasUsed(STAR_TYPE _star)
    {
        var total = 0;
        foreach (var config in MY_LIST)
        {
            if (config.bActived && config.eStarType == _star)
            {
                total += config.iStarPrice;
            }
        }

        return total;
    }

    /// <summary>
    /// Stars of a colour still to spend: those earned in the matching mode minus the prices of the bought
    /// upgrades of that colour, so giving an upgrade back returns its stars at once. 0 for other colours.
    /// </summary>
    public int GetStarAvailable(STAR_TYPE _star, ThePlayerData _player) => _star switch
    {
        STAR_TYPE.white => _player.GetTotalStar(DIFFICUFT.Normal) - GetTotalStarWasUsed(_star),
        STAR_TYPE.blue => _player.GetTotalStar(DIFFICUFT.Hard) - GetTotalStarWasUsed(_star),
        STAR_TYPE.yellow => _player.GetTotalStar(DIFFICUFT.Nightmate) - GetTotalStarWasUsed(_star),
        _ => 0,
    };
}
