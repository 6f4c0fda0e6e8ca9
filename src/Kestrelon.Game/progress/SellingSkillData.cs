namespace SHOP;

/// <summary>Power-up charges bought with gems.</summary>
public class SellingSkillData : SellingProduct
{
    public POWER_UP eSkill;

    /// <summary>Gems; may have a fraction, the purchase takes the whole part.</summary>
    public float _priceGem;

    public override void Get()
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        player.SetNumberOfSkill(eSkill, ThePlayerData.Plus(player.GetNumberOfSkill(eSkill), iValueToAdd));
    }
}
