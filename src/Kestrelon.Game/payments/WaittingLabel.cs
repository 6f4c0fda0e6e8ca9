using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The one line of text of a waiting overlay; shown through <see cref="label"/> when the overlay has one.</summary>
public sealed class WaittingLabel : Behaviour
{
    private string shown = "";

    public string text = "";
    public Text? label;

    protected override void LateUpdate()
    {
        if (label != null && !ReferenceEquals(shown, text))
        {
            shown = text;
            label.Content = text;
        }
    }
}
