using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A tint over a button as it was drawn: white shows it as built, grey dims it. The built colour is kept
/// on the button the first time, so tints never stack.
/// </summary>
public static class ButtonTint
{
    public static void Apply(Button? button, Color tint)
    {
        if (button?.GameObject.GetComponent<Image>() is not { } image)
        {
            return;
        }

        var drawn = button.GameObject.GetComponent<DrawnColour>() ?? Remember(button.GameObject, image.Color);
        image.Color = drawn.Value * tint;
    }

    private static DrawnColour Remember(GameObject o, Color colour)
    {
        var d = o.AddComponent<DrawnColour>();
        d.Value = colour;
        return d;
    }

    /// <summary>The colour a tinted button was built with.</summary>
    public sealed class DrawnColour : Component
    {
        public Color Value;
    }
}
