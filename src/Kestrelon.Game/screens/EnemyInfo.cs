using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>An encyclopedia button for the enemy kind at <see cref="iIndex"/> of the enemy catalogue.</summary>
public class EnemyInfo : Behaviour
{
    public int iIndex;
    public Button? buThisButton;

    protected override void Awake()
    {
        buThisButton = GetComponent<Button>();
        buThisButton?.OnClick.AddListener(Press);
    }

    public void Press()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        if (TheDataManager.Instance?.ENEMY_DATA_MANAGER.Get(iIndex) is { } data && buThisButton is not null)
        {
            MainCode_Encyclopedia.Instance?.ShowEnemyInfo(data, buThisButton);
        }
    }
}
