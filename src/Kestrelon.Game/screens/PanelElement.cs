using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>One tab of the shop: its tab button and its page.</summary>
public class PanelElement
{
    public static readonly Color Inactive = new(0.8f, 0.8f, 0.8f, 1);

    public Shop.PANEL ePanel;
    public Button? buButton;
    public GameObject? objPanel;

    /// <summary>Shows or hides the page; the tab button is white while its page shows.</summary>
    public void Active(bool _active)
    {
        objPanel?.SetActive(_active);
        if (buButton?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = _active ? Color.White : Inactive;
        }
    }

    /// <summary>Shows or hides the tab button itself.</summary>
    public void ShowCallButton(bool _show) => buButton?.GameObject.SetActive(_show);
}
