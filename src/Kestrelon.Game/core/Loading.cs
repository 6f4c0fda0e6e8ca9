namespace Kestrelon.Game;

/// <summary>The loading curtain. Lives inside the popup manager's persistent object, so it is never destroyed.</summary>
public class Loading : Behaviour
{
    public static Loading? Instance;

    public string aniLoadingIn = "LoadingIn";
    public string aniLoadingOut = "LoadingOut";

    /// <summary>The state last played ("" before the first switch).</summary>
    public string CurrentState { get; private set; } = string.Empty;

    public float AnimationSpeed { get; private set; } = 1f;

    /// <summary>Raised when the curtain starts closing (true) or opening (false); the drawing follows it.</summary>
    public event Action<string, float>? StatePlayed;

    /// <summary>True closes the curtain, false opens it.</summary>
    public void PlayLoading(bool _bool)
    {
        AnimationSpeed = 2.0f;
        CurrentState = _bool ? aniLoadingIn : aniLoadingOut;
        StatePlayed?.Invoke(CurrentState, AnimationSpeed);
    }

    protected override void Awake() => Instance ??= this;
}
