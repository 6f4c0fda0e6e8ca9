using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The loading curtain. Lives inside the popup manager's persistent object, so it is never destroyed.</summary>
public class Loading : Behaviour
{
    public static Loading? Instance;

    public Animator? m_animator;
    public string aniLoadingIn = "LoadingIn";
    public string aniLoadingOut = "LoadingOut";

    /// <summary>The state last played ("" before the first switch).</summary>
    public string CurrentState { get; private set; } = string.Empty;

    /// <summary>True closes the curtain, false opens it.</summary>
    public void PlayLoading(bool _bool)
    {
        CurrentState = _bool ? aniLoadingIn : aniLoadingOut;
        if (m_animator is not null)
        {
            m_animator.Speed = 2.0f;
            m_animator.Play(CurrentState);
        }
    }

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }
}
