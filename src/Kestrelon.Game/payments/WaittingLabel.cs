namespace Kestrelon.Game;

/// <summary>The one line of text of a waiting overlay; the drawing layer reads <see cref="text"/>.</summary>
public sealed class WaittingLabel : Behaviour
{
    public string text = "";
}
