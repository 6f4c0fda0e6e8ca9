/*
 * Adds fSpeed degrees per second to its own Z angle, or subtracts them unless bRightToLeft is set,
 * then overwrites the transform's whole rotation with vEuler.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>Turns a transform steadily in the plane.</summary>
public class Rotation : Behaviour
{
    public Transform? m_trannRotation;
    public float fSpeed = 90f;
    public bool bRightToLeft;
    public Vector3 vEuler;

    protected override void Update()
    {
        var step = fSpeed * Time.DeltaTime;
        vEuler = new Vector3(vEuler.X, vEuler.Y, vEuler.Z + (bRightToLeft ? step : -step));
        if (m_trannRotation is not null)
        {
            m_trannRotation.EulerAngles = vEuler;
        }
    }
}
