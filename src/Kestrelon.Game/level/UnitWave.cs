namespace Kestrelon.Game;

/// <summary>One stream of a wave: enemies of one kind on one road, in groups.</summary>
public class UnitWave
{
    public ENEMY eEnemy;
    public int iNumberOfGroup;
    public int iNumberZombieOfEachGroup;
    public TheRoad? m_TheRoad;
    public TheStartingWaveMark? m_WaveMark;

    public void Init(ENEMY _Enemy, TheRoad _theRoad, int _numberOfGroup, int _numberZombieOfEachGroup)
    {
        eEnemy = _Enemy;
        m_TheRoad = _theRoad;
        iNumberOfGroup = _numberOfGroup;
        iNumberZombieOfEachGroup = _numberZombieOfEachGroup;
        m_WaveMark = TheLevel.Instance?.FindNeasestWaveMark(_theRoad.GetFirstPoint());
    }

    public int GetTotalZombie() => iNumberOfGroup * iNumberZombieOfEachGroup;

    /// <summary>Shows the stream's mark; a road without a mark near its head shows none (layouts are checked for it).</summary>
    public void ShowWaveMark() => m_WaveMark?.GameObject.SetActive(true);
}
