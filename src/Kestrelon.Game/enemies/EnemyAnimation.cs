using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Plays an enemy's walk and attack animations by state name.</summary>
public class EnemyAnimation : Behaviour
{
    public enum ANI
    {
        Move = 0,
        Attack = 1,
    }

    public Animator? m_animator;
    public string? m_aniMove = "walk";
    public string? m_aniAttack = "attack";
    public float fSpeedAnimation = 1f;

    protected override void Awake() => m_animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);

    /// <summary>Plays the state at the speed; a missing clip leaves the animation as it is.</summary>
    public void Play(ANI _ani, float _speed)
    {
        var state = _ani == ANI.Move ? m_aniMove : m_aniAttack;
        if (m_animator is null || state is null || !m_animator.HasState(state))
        {
            return;
        }

        m_animator.Speed = _speed;
        m_animator.Play(state);
    }

    public void Stop()
    {
        if (m_animator is not null)
        {
            m_animator.Speed = 0;
        }
    }
}
