/*
 * Gives the campaign bot three stages for the time between levels: the day's gift, the upgrade
 * tree and the power-up shop. The OnLevelMap methods tap the way to another screen, and the
 * BeforeScreen methods do the work there with at most one tap per call, so a gift or a purchase is
 * spread over several calls. A stage method that returns false has tapped nothing. Stages remember
 * only small flags and times, and read stars, gems and gifts afresh from the player data on each
 * call. The end of a level re-arms the two shopping stages and moves the optional day clock.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// What the campaign bot does between levels, by taps only: it spends its stars on the upgrade tree after
/// each win, goes back to the menu to take the day's gift when one is due, and buys power-ups with gems it
/// can spare.
/// </summary>
public static class MetaStages
{
    /// <summary>Adds the stages; without <paramref name="upgrades"/> the bot leaves the upgrade tree alone.</summary>
    public static void AddTo(CampaignBot bot, bool upgrades, DayClock? clock = null)
    {
        // Only the gift stage is given the clock, and it moves it once per ended level; with a
        // null clock the bot moves no day by itself.
        bot.Stages.Add(new DailyGifts(clock));
        if (upgrades)
        {
            bot.Stages.Add(new UpgradeShopping());
        }

        bot.Stages.Add(new PowerUpShopping());
    }

    /// <summary>A clock that stands still and moves a whole day at a time (headless campaigns: one day per level).</summary>
    public sealed class DayClock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Changes only through NextDay, so two reads within one level give the same time and no
        /// day can turn halfway through.
        /// </summary>
        private DateTimeOffset now = start;

        public override DateTimeOffset GetUtcNow() => now;

        /// <summary>
        /// Fixed to UTC so that the local date does not depend on the time zone of the machine that
        /// runs the campaign.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public void NextDay() => now = now.AddDays(1);
    }

    private static bool Showing(ThePopupManager.POP_UP popup) => ThePopupManager.Instance?.Get(popup) is { IS_SHOWING: true };

    /// <summary>Takes the day's gift from the check-in popup the menu opens; leaves the map for the menu when one is due.</summary>
    private sealed class DailyGifts(DayClock? clock) : ICampaignStage
    {
        /// <summary>
        /// The menu instance whose opening is being timed; a different instance restarts the count
        /// in OnMenu.
        /// </summary>
        private MainCode_Menu? seenMenu;
        private double menuSince;
        /// <summary>
        /// Set once the day's button has been pressed, so that the next call goes on to the close
        /// button; cleared when the popup is no longer showing.
        /// </summary>
        private bool tapped;

        private static bool GiftDue()
        {
            // Without a gift manager the count is 0, so no gift is due. The same test ends the
            // errand for good once the player has received as many gifts as the list holds.
            var data = TheDataManager.THE_PLAYER_DATA;
            var gifts = TheCheckInGiftManager.Instance?.LIST_GIFT.Count ?? 0;
            return data.iNumberOfGiftsReceived < gifts && CheckIn.IsDue(CheckIn.GetToday(), data.iCurrentYear, data.iCurrentDayOfYear);
        }

        public bool BeforeScreen(CampaignBot bot)
        {
            if (ThePopupManager.Instance?.Get(ThePopupManager.POP_UP.CheckIn) is not CheckIn { IS_SHOWING: true } popup)
            {
                tapped = false;
                return false;
            }

            // The number of gifts received doubles as the index of the next one: after 3 gifts the
            // button with index 3 is wanted. If that button is missing or hidden, the popup is
            // just closed.
            var next = popup.LIST_BUTTON_DAY.Find(d => d.iIndex == popup.iNumberOfGiftsReceived && d.GameObject.ActiveInHierarchy);
            if (!tapped && GiftDue() && next?.buButton is { } day)
            {
                tapped = true;
                bot.TapButton(day);
                bot.Wait(30);
                return true;
            }

            if (popup.buClose is { } close)
            {
                bot.TapButton(close);
                return true;
            }

            return false;
        }

        public bool OnMenu(CampaignBot bot)
        {
            // Timing starts at the first call that sees this menu, in unscaled time, so the game's
            // speed setting does not stretch it. The answer is true for less than 3 seconds, which
            // leaves room for the popup yet ends the wait if none comes.
            if (!ReferenceEquals(seenMenu, MainCode_Menu.Instance))
            {
                seenMenu = MainCode_Menu.Instance;
                menuSince = Time.UnscaledTime;
            }

            // The menu offers the gift a second after it opens.
            return GiftDue() && Time.UnscaledTime - menuSince < 3;
        }

        public bool OnLevelMap(CampaignBot bot)
        {
            // Going back to the menu is what makes the popup appear. The check repeats on each
            // call, so the trips stop only when GiftDue turns false.
            if (!GiftDue() || MainCode_LevelSelection.Instance?.buBack is not { } back)
            {
                return false;
            }

            bot.TapButton(back);
            bot.Wait(20);
            return true;
        }

        /// <summary>
        /// A day passes whatever the result, lost levels included.
        /// </summary>
        public void OnLevelEnded(CampaignBot bot, LevelPlayResult result) => clock?.NextDay();
    }

    /// <summary>After a win, buys every upgrade the stars allow, in the order that helps the towers most.</summary>
    private sealed class UpgradeShopping : ICampaignStage
    {
        /// <summary>
        /// Priority list for Affordable, which takes the first entry that is not yet active and can
        /// be paid for. An entry that costs too much is passed over, not saved for: with 2 stars
        /// left, a 3-star entry gives way to a later one at 2.
        /// </summary>
        private static readonly UPGRADE[] Order =
        [
            UPGRADE.Other_MoreAttackSpeedForAllTower, UPGRADE.Other_ReducePriceTowerToBuildForAllTower,
            UPGRADE.TowerArcher_MoreDamage, UPGRADE.TowerMagic_MoreDamage, UPGRADE.TowerGunmen_MoreDamage, UPGRADE.TowerCannonner_MoreDamage,
            UPGRADE.TowerThunder_MoreDamage, UPGRADE.TowerPoison_MoreDamage, UPGRADE.TowerRocketLaucher_MoreDamage,
            UPGRADE.Enemy_ReduceMovementSpeedAll, UPGRADE.Boss_ReduceMovementSpeed,
            UPGRADE.TowerArcher_MoreRange, UPGRADE.TowerMagic_MoreRange, UPGRADE.TowerGunmen_MoreRange, UPGRADE.TowerCannonner_MoreRange,
            UPGRADE.TowerThunder_MoreRange, UPGRADE.TowerPoison_MoreRange, UPGRADE.TowerRocketLaucher_MoreRange,
            UPGRADE.TowerArcher_ReducePriceToBuild, UPGRADE.TowerMagic_ReducePriceToBuild, UPGRADE.TowerGunmen_ReducePriceToBuild,
            UPGRADE.TowerCannonner_ReducePriceToBuild, UPGRADE.TowerThunder_ReducePriceToBuild, UPGRADE.TowerPoison_ReducePriceToBuild,
            UPGRADE.TowerRocketLaucher_ReducePriceToBuild,
            UPGRADE.Enemy_ReduceMovementSpeed_Infantry, UPGRADE.Enemy_ReduceMovementSpeed_Airforce, UPGRADE.Enemy_ReduceDamage,
            UPGRADE.Reinforcement_MoreHp, UPGRADE.Reinforcement_2To3Man, UPGRADE.Reinforcement_MoreTimelife30Percent,
            UPGRADE.Reinforcement_MoreTimelife50Percent, UPGRADE.Skill_MoreRangeForFireFromSky, UPGRADE.Skill_MoreTimeForFreeze,
            UPGRADE.Skill_MoreRangeForMineOnRoad,
        ];

        /// <summary>
        /// True from a win until nothing more can be bought. It is combined with |=, so a loss
        /// after the win does not cancel shopping still to be done.
        /// </summary>
        private bool pending;

        public void OnLevelEnded(CampaignBot bot, LevelPlayResult result) => pending |= result.Status == TheGameStatusManager.GAME_STATUS.Victory;

        public bool OnLevelMap(CampaignBot bot)
        {
            if (!pending || MainCode_LevelSelection.Instance?.buUpgrade is not { } upgrade)
            {
                return false;
            }

            // Checked before leaving the map, so the bot does not open the upgrade screen with
            // nothing to buy there.
            if (Affordable() is null)
            {
                pending = false;
                return false;
            }

            // The flag stays set here; BeforeScreen clears it once the stars are spent.
            bot.TapButton(upgrade);
            bot.Wait(20);
            return true;
        }

        public bool BeforeScreen(CampaignBot bot)
        {
            if (MainCode_Upgrade.Instance is not { } screen)
            {
                return false;
            }

            // The screen describes its first upgrade a tenth of a second after it opens; a choice made before would be undone.
            if (screen.m_ButtonUpgrade is null)
            {
                bot.Wait(2);
                return true;
            }

            // Reached again after each purchase, since a bought upgrade turns active and drops out
            // of the search. The last pass finds nothing, clears the flag and leaves the screen.
            if (Affordable() is not { } next)
            {
                pending = false;
                if (screen.buBack is { } back)
                {
                    bot.TapButton(back);
                    bot.Wait(20);
                }

                return true;
            }

            // Selecting and buying take separate calls: this one taps the upgrade's button, and a
            // later one buys only after the screen reports that upgrade as selected.
            if (screen.m_ButtonUpgrade.eUpgrade != next)
            {
                var button = screen.GameObject.GetComponentsInChildren<ButtonUpgrade>().Find(b => b.eUpgrade == next)?.GetButton();
                if (button is null)
                {
                    return false;
                }

                bot.TapButton(button);
                return true;
            }

            if (screen.buUpgrade is { } buy)
            {
                bot.TapButton(buy);
            }

            return true;
        }

        private static UPGRADE? Affordable()
        {
            if (TheDataManager.Instance?.UPGRADE_DATA_MANAGER is not { } upgrades)
            {
                return null;
            }

            foreach (var u in Order)
            {
                // Stars are counted by the type the upgrade asks for, so running out of one type
                // does not block upgrades paid with another.
                if (upgrades.Get(u) is { bActived: false } c && c.iStarPrice <= upgrades.GetStarAvailable(c.eStarType, TheDataManager.THE_PLAYER_DATA))
                {
                    return u;
                }
            }

            return null;
        }
    }

    /// <summary>Keeps a reserve of gems and spends the rest on the power-up it holds least of.</summary>
    private sealed class PowerUpShopping : ICampaignStage
    {
        /// <summary>
        /// Gems that must remain after a purchase, not before it: a power-up priced at 40 is bought
        /// with 190 gems but not with 189.
        /// </summary>
        public const int RESERVE = 150;

        /// <summary>
        /// Limits the bot to one shop trip per level; the end of a level, won or lost, allows the
        /// next.
        /// </summary>
        private bool visited;

        public void OnLevelEnded(CampaignBot bot, LevelPlayResult result) => visited = false;

        public bool OnLevelMap(CampaignBot bot)
        {
            if (visited || Cheapest() is null || MainCode_LevelSelection.Instance?.buShop is not { } shop)
            {
                return false;
            }

            visited = true;
            bot.TapButton(shop);
            bot.Wait(10);
            return true;
        }

        public bool BeforeScreen(CampaignBot bot)
        {
            if (Shop.Instane is not { IS_SHOWING: true } shop)
            {
                return false;
            }

            // Buys one item per call and chooses again each time, so purchases even out the stock.
            // When the reserve would be touched, or another panel is showing, the shop is closed
            // instead.
            if (shop.CurrentPanel == Shop.PANEL.PowerUps && Cheapest() is { } skill
                && shop.POWERUP_UI_MANAGER.Find(r => r.eSkill == skill)?.buBuy is { } buy)
            {
                bot.TapButton(buy);
                return true;
            }

            if (shop.buClose is { } close)
            {
                bot.TapButton(close);
                return true;
            }

            return false;
        }

        /// <summary>
        /// Picks by stock, not by price: among the power-ups that leave the reserve intact, the one
        /// held least. The comparison is strict, so a tie goes to the lower number: holdings of 2,
        /// 1, 1, 3, 1 give the power-up with value 1. Null means that none qualifies.
        /// </summary>
        private static POWER_UP? Cheapest()
        {
            var data = TheDataManager.THE_PLAYER_DATA;
            POWER_UP? best = null;
            for (var i = 0; i < 5; i++)
            {
                var skill = (POWER_UP)i;
                if (TheDataManager.Instance?.SELLING_SKILL_MANAGER.Get(skill) is { } product && data.GEM - product._priceGem >= RESERVE
                    && (best is null || data.GetNumberOfSkill(skill) < data.GetNumberOfSkill(best.Value)))
                {
                    best = skill;
                }
            }

            return best;
        }
    }
}
