namespace Kestrelon.Game;

/// <summary>A call-wave mark at the head of a road; the wave scheduler gives it its countdown and tap.</summary>
public partial class TheStartingWaveMark : Behaviour
{
}
