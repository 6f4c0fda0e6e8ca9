using SHOP;

namespace DATA_CONFIG;

/// <summary>Power-ups on sale, for gems.</summary>
public class SellingSkill : TheGeneric<SellingSkillData>
{
    public SellingSkillData? Get(POWER_UP _skill) => MY_LIST.Find(p => p.eSkill == _skill);
}
