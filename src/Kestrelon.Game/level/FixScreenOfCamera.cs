namespace Kestrelon.Game;

/// <summary>
/// Letter-boxes its camera's picture to 16:9, centred, on every window shape: bars above and below on a
/// taller screen, left and right on a wider one, and again after every resize.
/// </summary>
public class FixScreenOfCamera : Behaviour
{
    public const float PictureAspect = PictureShape.Aspect;

    protected override void Start()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.KeepAspect = PictureAspect;
        }
    }
}
