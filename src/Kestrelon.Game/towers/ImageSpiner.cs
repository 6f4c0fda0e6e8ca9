/*
 * Adds speed times the frame time to the local Z angle, so the default of -200 takes 1.8 seconds
 * per turn at any frame rate.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>Spins its own transform about the view axis.</summary>
public class ImageSpiner : Behaviour
{
    public float speed = -200f;
    public Transform? rtf;

    protected override void Start() => rtf = Transform;

    protected override void Update()
    {
        if (rtf is null)
        {
            return;
        }

        var e = rtf.LocalEulerAngles;
        rtf.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + (speed * Time.DeltaTime));
    }
}
