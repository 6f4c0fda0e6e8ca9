using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>An encyclopedia button for one power-up; its own picture is the one the board shows.</summary>
public class SkillInfo : Behaviour
{
    public POWER_UP eSkill;
    public Sprite? sprIcon;
    public Button? buThisButton;

    protected override void Awake()
    {
        buThisButton = GetComponent<Button>();
        sprIcon = GetComponent<Image>()?.Sprite;
        buThisButton?.OnClick.AddListener(Press);
    }

    public void Press()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        if (buThisButton is not null)
        {
            MainCode_Encyclopedia.Instance?.ShowSkillInfo(eSkill, sprIcon, buThisButton);
        }
    }
}
