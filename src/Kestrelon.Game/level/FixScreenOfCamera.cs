namespace Kestrelon.Game;

/// <summary>Letter-boxes its camera's picture to 16:9, centred vertically.</summary>
public class FixScreenOfCamera : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        var r = (float)Screen.Height / Screen.Width;
        var h = 0.5625f / r;
        camera.Rect = new Rect(0, (1 - h) * 0.5f, 1, h);
    }
}
