namespace Kestrelon.Game;

/// <summary>The shop's tabs, in tab order.</summary>
public class PanelManager : TheGeneric<PanelElement>
{
}
