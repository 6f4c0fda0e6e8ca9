namespace Kestrelon.Game;

/// <summary>The black background camera behind the letter-boxed picture; one per run.</summary>
public class CameraBlack : Behaviour
{
    public static CameraBlack? Instance;

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
