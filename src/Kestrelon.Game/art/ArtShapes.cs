using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>The one way art code puts a flat shape on an object.</summary>
internal static class ArtShapes
{
    /// <summary>A child named <paramref name="name"/> at a local point, drawn as a shape with softly rounded corners.</summary>
    public static void Shape(GameObject parent, string name, ShapeKind kind, Vector2 at, Vector2 size, Color color, int order)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.CornerRadius = Math.Min(size.X, size.Y) * 0.3f;
        s.Color = color;
        s.SortingOrder = order;
    }
}
