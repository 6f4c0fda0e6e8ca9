namespace Kestrelon.Game;

/// <summary>One permanent upgrade bought with stars. All fields but <see cref="bActived"/> are content.</summary>
public class UpgradeConfig
{
    public UPGRADE eUpgrade;
    public FACTOR_TYPE eFactorType;
    public string strName = "";
    public string strContent = "";
    public bool bActived;
    public int fValueConfig;
    public int fValueDefaul;
    public string strUnit = "";
    public STAR_TYPE eStarType;
    public int iStarPrice;

    /// <summary>Bought. Setting it stores the flag in the player record under the upgrade's name and saves.</summary>
    public bool ACTIVED
    {
        get => bActived;
        set
        {
            bActived = value;
            TheDataManager.THE_PLAYER_DATA.SetActiveOfUpgradeSystem(eUpgrade.ToString(), value);
            TheDataManager.Instance?.SerialzerPlayerData();
        }
    }

    /// <summary>v × (1 + p/100) for <c>up</c>, v × (1 − p/100) for <c>down</c>, 0 for any other factor.</summary>
    public float GetResuftValueConfig_Percent(float v) => eFactorType switch
    {
        FACTOR_TYPE.up => v * (1f + (fValueConfig / 100f)),
        FACTOR_TYPE.down => v * (1f - (fValueConfig / 100f)),
        _ => 0f,
    };

    public float GetValueConfig_Standard() => fValueConfig;

    /// <summary>Takes the bought flag from the player record (and writes it back, which saves).</summary>
    public void Init() => ACTIVED = TheDataManager.THE_PLAYER_DATA.GetActiveOfUpgradeSystem(eUpgrade.ToString());

    public void Reset() => ACTIVED = false;
}
