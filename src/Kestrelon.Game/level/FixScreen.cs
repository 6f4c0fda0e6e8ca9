namespace Kestrelon.Game;

/// <summary>
/// Keeps the visible world width of a 16:9 picture on the main camera whatever the shape it draws into;
/// a taller picture sees more height. Once the camera is letter-boxed to 16:9 this keeps its size.
/// </summary>
public class FixScreen : Behaviour
{
    public Camera? m_MainCamera;
    public float _defaulWidth;
    private float fittedAspect;

    protected override void Awake()
    {
        m_MainCamera = GameObject.Find("Main Camera")?.GetComponent<Camera>();
        if (m_MainCamera is null)
        {
            return;
        }

        _defaulWidth = m_MainCamera.OrthographicSize * 1.7777778f;
        Fit();
    }

    // The window can change shape in the middle of a scene.
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (m_MainCamera is null)
        {
            return;
        }

        // The shape the camera draws into: the screen's, or the 16:9 area a letter-box leaves of it.
        var aspect = m_MainCamera.Aspect;
        if (aspect != fittedAspect && aspect > 0)
        {
            fittedAspect = aspect;
            m_MainCamera.OrthographicSize = _defaulWidth / aspect;
        }
    }
}
