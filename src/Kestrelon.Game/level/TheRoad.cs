using System.Numerics;

namespace Kestrelon.Game;

/// <summary>A road: its children are the way points, in walking order.</summary>
public class TheRoad : Behaviour
{
    public List<Vector2> LIST_POS = [];
    public int iTotalPos;

    protected override void Awake() => ReadPoints();

    protected override void Start()
    {
        ReadPoints();
        TheLevel.Instance?.LIST_THE_ROAD.Add(this);
    }

    /// <summary>
    /// The way point at the index (clamped to the road) moved by a random dy of ±1.0 and then dx of ±0.4,
    /// so every enemy walks its own path, spread more across the road than along it.
    /// </summary>
    public Vector2 GetPos(int _index)
    {
        if (_index >= iTotalPos)
        {
            _index = iTotalPos - 1;
        }

        if (_index < 0)
        {
            _index = 0;
        }

        var dy = RandomCenter.Instance.GetFloatRange(-1.0f, 1.0f);
        var dx = RandomCenter.Instance.GetFloatRange(-0.4f, 0.4f);
        return LIST_POS[_index] + new Vector2(dx, dy);
    }

    /// <summary>The road's first way point without jitter.</summary>
    public Vector2 GetFirstPoint() => LIST_POS.Count > 0 ? LIST_POS[0] : Vector2.Zero;

    private void ReadPoints()
    {
        LIST_POS.Clear();
        foreach (var child in Transform.Children)
        {
            var p = child.Position;
            LIST_POS.Add(new Vector2(p.X, p.Y));
        }

        iTotalPos = LIST_POS.Count;
    }
}
