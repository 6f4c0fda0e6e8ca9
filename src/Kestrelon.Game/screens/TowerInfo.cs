/*
 * Finds its own button on Awake and, when pressed, passes the tower's data, the level and that
 * button to the encyclopedia screen.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>An encyclopedia button for one tower kind at one level.</summary>
public class TowerInfo : Behaviour
{
    public TOWER eTower;
    public TOWER_LEVEL eTowerLevel;
    public Button? buThisButton;

    protected override void Awake()
    {
        buThisButton = GetComponent<Button>();
        buThisButton?.OnClick.AddListener(Press);
    }

    public void Press()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        // The click sounds even when no data exists for the kind; only the info is skipped then.
        if (TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(eTower) is { } data && buThisButton is not null)
        {
            MainCode_Encyclopedia.Instance?.ShowTowerInfo(data, eTowerLevel, buThisButton);
        }
    }
}
