using System.Numerics;

namespace Kestrelon.Game;

/// <summary>A pooled projectile a tower fires at an enemy from a start point.</summary>
public interface IShot
{
    void Shot(Vector2 _startpos, Enemy _enemy, Tower _tower);
}
