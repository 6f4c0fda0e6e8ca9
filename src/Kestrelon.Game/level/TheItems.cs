namespace Kestrelon.Game;

/// <summary>Says what a tappable object on the map is.</summary>
public class TheItems : Behaviour
{
    public ITEMS m_items;
}
