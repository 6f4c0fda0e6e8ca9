namespace Kestrelon.Game;

/// <summary>A view record around one scene object; the card form's fields derive from it.</summary>
public class BaseCell
{
    /// <summary>The engine has no rectangle transforms, so this stays empty.</summary>
    public Transform? rectTransform;
    public GameObject gameObject;
    public Transform transform;

    public BaseCell(Transform t)
    {
        transform = t;
        gameObject = t.GameObject;
        gameObject.SetActive(true);
    }

    public bool activeSelf
    {
        get => gameObject.ActiveSelf;
        set
        {
            if (gameObject.ActiveSelf != value)
                gameObject.SetActive(value);
        }
    }
}
