using System.Numerics;

namespace Kestrelon.Game;

/// <summary>Gives each child the depth of its height, so objects lower on the screen are drawn in front.</summary>
public class ObjPos : Behaviour
{
    public Transform? m_tranform;
    public Transform? m_tranChild;
    public Vector3 vPosChild;

    protected override void Start()
    {
        m_tranform = Transform;
        foreach (var child in m_tranform.Children)
        {
            m_tranChild = child;
            var p = child.Position;
            vPosChild = new Vector3(p.X, p.Y, p.Y);
            child.Position = vPosChild;
        }
    }
}
