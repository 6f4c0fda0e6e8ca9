using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

// Interim declarations of the combat pieces that level play calls into (towers, the build menu, skills,
// soldiers), so the level compiles and plays on its own; the combat work replaces this file with the
// real classes.

/// <summary>The skill-used notification: which skill, at which point.</summary>
public delegate void UsedSkill(POWER_UP _powerUp, Vector2 _pos);

public partial class TheSkillManager : Behaviour
{
    public static TheSkillManager? Instance;

    public POWER_UP eCURRENT_SKILL = POWER_UP.Null;
    public Sprite? sprMainIcon;

    public event UsedSkill? OnUsedPower;

    public void PostPowerUpEvent(POWER_UP _powerUp, Vector2 _pos) => OnUsedPower?.Invoke(_powerUp, _pos);

    /// <summary>Fires the armed skill at the point (the skill buttons come with the combat work).</summary>
    public void ActiveCurrentSkill(Vector2 _pos) => PostPowerUpEvent(eCURRENT_SKILL, _pos);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

public partial class TheButtonTower : Behaviour
{
    public enum Board
    {
        HideAll = 0,
        BuyTower = 1,
        UpgradeOfSell = 2,
    }

    public static TheButtonTower? Instance;
    public static Tower? SELECTED_TOWER;
    public static GameObject? OBJ_BUILD_POS;

    public Board eCurrentBoard = Board.HideAll;

    public void ShowBoard(Board _board) => eCurrentBoard = _board;

    public void SetSelectedTower(Tower _tower) => SELECTED_TOWER = _tower;

    public void SetTowerPosToBuild(GameObject _objBuildPos) => OBJ_BUILD_POS = _objBuildPos;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

public partial class Tower : Behaviour
{
    public TOWER_LEVEL eTowerLevel;
    public TowerData? TOWER_DATA;
    public int iCurrentDamage;
    public float fCurrentFireRate;
    public float fCurrentRange;

    public virtual void ShowCircle()
    {
    }
}

public partial class Soldier : Behaviour
{
    public int iCurrentHp = 100;

    public void ReduceHP(int _damage) => iCurrentHp -= _damage;
}
