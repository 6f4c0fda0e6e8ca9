using System.Numerics;

namespace Kestrelon.Game;

/// <summary>The arc of lobbed shots: a quadratic curve whose control point is the midpoint raised by the height.</summary>
public static class Bezier
{
    public static Vector2 GetBezier(Vector2 _from, Vector2 _to, float _time, float _high)
    {
        var c = ((_from + _to) / 2f) + new Vector2(0, _high);
        var u = 1f - _time;
        return (u * u * _from) + (2f * u * _time * c) + (_time * _time * _to);
    }
}
