using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The one click handler of a screen's buttons; the screen compares the argument with its own.</summary>
public interface IButton
{
    void SetButton(Button _bu);
}
