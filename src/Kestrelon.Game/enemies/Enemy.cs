namespace Kestrelon.Game;

/// <summary>An enemy walking a road; the level-play code gives it movement, health and status.</summary>
public partial class Enemy : Behaviour
{
}
