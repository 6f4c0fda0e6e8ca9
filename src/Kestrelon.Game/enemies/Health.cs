using System.Numerics;

namespace Kestrelon.Game;

/// <summary>An enemy's hit points and hit-point bar, and the effects of a hit and of death.</summary>
public class Health
{
    public Enemy? m_Enemy;
    public Transform? TranHpBar;
    public int iOriginalHp;
    public int iCurrentHp;
    public GameObject? objBloodMark;
    public Vector3 vHpBar = new(1, 0.9f, 0);

    /// <summary>Hit points for the running wave and level, and a full bar.</summary>
    public void Init(Enemy _enemy)
    {
        m_Enemy = _enemy;
        TranHpBar = _enemy.tranHPBar;
        var level = TheLevel.Instance;
        var wave = level is null ? 1 : level.iCurrentWave + 1;
        var waves = level is null ? 1 : Math.Max(1, level.iMAX_WAVE_CONFIG);
        iCurrentHp = iOriginalHp = _enemy.DATA?.GetHp(wave, waves) ?? 1;
        ShowHpBar(1f);
    }

    /// <summary>
    /// Takes a hit. Ignored for an enemy outside the playing field or without a body point. Falling below
    /// 0 kills it; exactly 0 leaves it standing with an empty bar until the next hit.
    /// </summary>
    public void ReduceHp(int _hp)
    {
        var enemy = m_Enemy;
        if (enemy is null || !enemy.isInGameplay() || enemy.m_tranBodyPoint is null)
        {
            return;
        }

        TheObjPoolingManager.Spawn(ITEMS_POOLING.BloodOfEnemy, enemy.m_tranBodyPoint.Position);
        iCurrentHp -= _hp;
        if (iCurrentHp < 0)
        {
            iCurrentHp = 0;
            ShowMarkOfBlood();
            enemy.SetStatus(STATUS.Die);
        }

        ShowHpBar(GetFactor());
    }

    public void ShowHpBar(float _factorHp)
    {
        vHpBar = new Vector3(_factorHp, 0.9f, 0);
        if (TranHpBar is not null)
        {
            TranHpBar.LocalScale = vHpBar;
        }
    }

    public float GetFactor() => iOriginalHp == 0 ? 0 : (float)iCurrentHp / iOriginalHp;

    /// <summary>Death effects where the enemy stands: an explosion for a boss, else the comic text and, for walkers, blood.</summary>
    public void ShowMarkOfBlood()
    {
        if (m_Enemy is not { } enemy)
        {
            return;
        }

        var at = enemy.Transform.Position;
        if (enemy.DATA is { bIsBoss: true })
        {
            objBloodMark = TheObjPoolingManager.Spawn(ITEMS_POOLING.Explosion_of_mine, at);
            return;
        }

        TheObjPoolingManager.Spawn(ITEMS_POOLING.EffEnemyText, at);
        if (enemy.DATA is { bIsInfantry: true })
        {
            objBloodMark = TheObjPoolingManager.Spawn(ITEMS_POOLING.BloodMark, at);
        }
    }
}
