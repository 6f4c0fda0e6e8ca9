using System.Numerics;

namespace Kestrelon.Game;

/// <summary>The skill-used notification: which skill, at which point of the map.</summary>
public delegate void UsedSkill(POWER_UP _powerUp, Vector2 _pos);
