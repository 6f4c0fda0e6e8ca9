/*
 * Sets a new tilt and picks a new picture each time the object is switched on, so a reused burst
 * does not repeat its last look by default.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>The comic-style burst shown where an ordinary enemy dies: a random picture at a random small tilt.</summary>
public class EnemyDieText : Behaviour
{
    public Transform? m_tranOfRender;
    public SpriteRenderer? m_spriteRender;
    public List<Sprite> LIST_SPRITE = [];
    public int _index;

    protected override void OnEnable()
    {
        // References already set are kept; otherwise the first child is tilted, or the object
        // itself when it has no children.
        m_tranOfRender ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        m_spriteRender ??= m_tranOfRender.GameObject.GetComponent<SpriteRenderer>();
        m_tranOfRender.LocalEulerAngles = new Vector3(0, 0, RandomCenter.Instance.GetIntRange(-13, 13));
        if (LIST_SPRITE.Count > 0 && m_spriteRender is not null)
        {
            _index = RandomCenter.Instance.GetIntRange(0, LIST_SPRITE.Count);
            m_spriteRender.Sprite = LIST_SPRITE[_index];
        }
    }
}
