using Kestrelon.Engine;

namespace Kestrelon.Game;

/// <summary>
/// Gives an object whose pictures are drawn by its children the drawing order a tap is judged by, so a tap
/// on a tower finds the tower and not the ground under it.
/// </summary>
public sealed class TapOrder : Behaviour, IDrawOrder
{
    public int SortingOrder { get; set; }
}
