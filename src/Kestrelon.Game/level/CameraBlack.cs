namespace Kestrelon.Game;

/// <summary>The black background camera behind the letter-boxed picture; one per run.</summary>
public class CameraBlack : Behaviour
{
    public static CameraBlack? Instance;

    protected override void Awake()
    {
        if (Instance is not null && Instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
