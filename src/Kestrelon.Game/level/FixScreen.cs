namespace Kestrelon.Game;

/// <summary>Keeps the visible world width of a 16:9 screen on every screen shape; taller screens see more height.</summary>
public class FixScreen : Behaviour
{
    public Camera? m_MainCamera;
    public float _defaulWidth;

    protected override void Awake()
    {
        m_MainCamera = GameObject.Find("Main Camera")?.GetComponent<Camera>();
        if (m_MainCamera is null)
        {
            return;
        }

        _defaulWidth = m_MainCamera.OrthographicSize * 1.7777778f;
        m_MainCamera.OrthographicSize = _defaulWidth / Screen.Aspect;
    }
}
