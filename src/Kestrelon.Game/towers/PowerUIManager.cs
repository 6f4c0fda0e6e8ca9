namespace Kestrelon.Game;

/// <summary>The skill buttons, in <c>POWER_UP</c> order so a skill's value is its index.</summary>
public class PowerUIManager : TheGeneric<PowerUpUI>
{
}
