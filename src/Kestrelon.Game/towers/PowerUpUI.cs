/*
 * Links a skill button to the player's stock and to the skill's effect in the battle. Init finds
 * the button's parts and must run before taps work. Use then takes two taps: SetPowerUp arms the
 * skill and switches the input mode, and Active spends one, starts the ring, releases the skill at
 * the tapped point and returns the input to normal. The stock lives in the player record, not
 * here, so the label and colour need UpdateUIStatus after a change.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>One skill button: its stock from the player record, its cooldown ring, arming and firing.</summary>
public class PowerUpUI
{
    public POWER_UP ePowerUp;
    public Button? buCall;
    public Text? txtCurrentValue;
    public Color coGray = new(0.8f, 0.8f, 0.8f, 1);
    public Sprite? sptSprite;
    public CircleTime? thisCircleTime;
    public Template? objEffect;

    /// <summary>The stock in the player record; setting stores max(value, 0) and saves.</summary>
    public int iCurrentValue
    {
        // A skill outside guardian to poison has no stock in the record and reads as -1, which
        // isReady treats as not available.
        get => ePowerUp is >= POWER_UP.guardian and <= POWER_UP.poison ? TheDataManager.THE_PLAYER_DATA.GetNumberOfSkill(ePowerUp) : -1;
        set => TheDataManager.THE_PLAYER_DATA.SetNumberOfSkill(ePowerUp, Math.Max(value, 0));
    }

    /// <summary>
    /// Needs both stock and a finished ring; a button without a ring depends on stock alone.
    /// </summary>
    public bool isReady => iCurrentValue >= 1 && (thisCircleTime is null || thisCircleTime.IsReady());

    public void Init()
    {
        thisCircleTime = buCall?.Transform.Find("CircleTime")?.GameObject.GetComponent<CircleTime>();
        buCall?.OnClick.AddListener(SetPowerUp);
        txtCurrentValue = buCall?.GameObject.GetComponentInChildren<Text>(true);
        sptSprite = buCall?.GameObject.GetComponent<Image>()?.Sprite;
        // Written back through the setter: a negative stock becomes 0 and the record is saved.
        var stock = iCurrentValue;
        iCurrentValue = stock;
        UpdateUIStatus();
    }

    public void UpdateUIStatus()
    {
        if (txtCurrentValue is not null)
        {
            txtCurrentValue.Content = NumberText.Of(iCurrentValue);
        }

        if (buCall?.GameObject.GetComponent<Image>() is { } picture)
        {
            // The grey follows the stock only; a running cooldown shows in the ring instead.
            picture.Color = iCurrentValue != 0 ? Color.White : coGray;
        }
    }

    /// <summary>A tap on the button: arms the skill for the next tap on the map, when it is ready.</summary>
    public void SetPowerUp()
    {
        if (!isReady || TheSkillManager.Instance is not { } skills)
        {
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        // Set before the input mode changes, so the armed skill is already known when the next tap
        // counts as a target.
        skills.eCURRENT_SKILL = ePowerUp;
        MainCode_Gameplay.Instance?.SetInput(MainCode_Gameplay.INPUT_PLAYER.ReadyToUseSkill);
        skills.ShowArmed(sptSprite, true);
        UIGameplay.Instance?.ShowBoardSkill();
        UpdateUIStatus();
    }

    /// <summary>A tap on the map while armed: spends one, starts the ring and lets the skill loose at the point.</summary>
    public void Active(Vector2 _pos)
    {
        if (!isReady)
        {
            return;
        }

        // Goes through the property, so the new stock is stored at once: 3 becomes 2 in the player
        // record.
        iCurrentValue--;
        // Starting the ring makes isReady false, so another call returns at the top until the time
        // is up.
        thisCircleTime?.StartCount();
        if (objEffect is not null)
        {
            var effect = GameObject.Instantiate(objEffect, new Vector3(_pos, 0));
            // Off while it is moved, so whatever runs on the switch-on below finds the effect at
            // its final place.
            effect.SetActive(false);
            effect.Transform.Position = new Vector3(_pos, 0);
            effect.SetActive(true);
        }

        var pools = TheObjPoolingManager.Instance;
        var skills = TheSkillManager.Instance;
        switch (ePowerUp)
        {
            case POWER_UP.guardian:
                // A missing upgrade table or entry fails the pattern, which gives the squad of
                // two.
                var three = Upgrades()?.Get(UPGRADE.Reinforcement_2To3Man) is { bActived: true };
                Place(three ? pools?.objSkill_Reinforcements_3Mans : pools?.objSkill_Reinforcements_2Mans, _pos);
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.skill_soldier);
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.soldier_no_fair);
                break;
            case POWER_UP.freeze:
                skills?.PostPowerUpEvent(POWER_UP.freeze, _pos);
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.skill_freeze);
                break;
            case POWER_UP.fire_of_lord:
                // This class is no Behaviour and cannot run a coroutine itself, so the skill
                // manager hosts it and has to be active. The sound below plays either way.
                if (skills is { IsActiveAndEnabled: true })
                {
                    skills.StartCoroutine(skills.IEFireFromSky(7, _pos));
                }

                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.skill_lord_fire);
                break;
            case POWER_UP.mine_on_road:
                Place(pools?.objSkill_MineOfRoad, _pos);
                break;
            case POWER_UP.poison:
                Place(pools?.objSkill_PondOfPoison, _pos);
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.skill_poison);
                break;
        }

        // Undoes what SetPowerUp set up: normal input again, the new stock on the label, and no
        // armed picture.
        MainCode_Gameplay.Instance?.SetInput(MainCode_Gameplay.INPUT_PLAYER.Normal);
        UpdateUIStatus();
        skills?.ShowArmed(null, false);
        UIGameplay.Instance?.ShowBoardSkill();
    }

    /// <summary>
    /// Prefers the data manager's table and falls back to the loaded content; null when neither
    /// exists.
    /// </summary>
    private static DATA_CONFIG.UpgradeDataManager? Upgrades() => TheDataManager.Instance?.UPGRADE_DATA_MANAGER ?? GameContent.Current?.Upgrades;

    private static void Place(Template? template, Vector2 _pos)
    {
        if (template is null)
        {
            return;
        }

        // Y is used as Z too, so an object placed lower on the map gets a lower Z: (2, -3) becomes
        // (2, -3, -3).
        var o = GameObject.Instantiate(template, new Vector3(_pos, _pos.Y));
        o.SetActive(true);
    }
}
