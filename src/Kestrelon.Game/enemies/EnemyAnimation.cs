using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Plays an enemy's walk, attack and death animations by state name.</summary>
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
    public string? m_aniDie = "die";
    public float fSpeedAnimation = 1f;

    /// <summary>Raised when the death animation has played to its end.</summary>
    public event Action? DeathFinished;

    private Action<string>? finishedHandler;

    protected override void Awake()
    {
        m_animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (m_animator is not null)
        {
            finishedHandler ??= OnStateFinished;
            m_animator.StateFinished += finishedHandler;
        }
    }

    /// <summary>Plays the death state at full speed (a frozen enemy falls too); false when there is none.</summary>
    public bool PlayDeath()
    {
        var state = m_aniDie;
        if (m_animator is null || state is null || !m_animator.HasState(state))
        {
            return false;
        }

        m_animator.Speed = 1f;
        m_animator.Play(state);
        return true;
    }

    private void OnStateFinished(string state)
    {
        if (state == m_aniDie)
        {
            DeathFinished?.Invoke();
        }
    }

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
