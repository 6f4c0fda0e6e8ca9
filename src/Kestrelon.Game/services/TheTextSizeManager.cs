using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Sizes labels in proportion to the screen width.</summary>
public class TheTextSizeManager : Behaviour
{
    public class TEXT_SIZE
    {
        public Text? txtText;

        /// <summary>The screen width is divided by this; content keeps it non-zero.</summary>
        public int iFontSize = 1;
    }

    public List<TEXT_SIZE> LIST_TEXT = [];

    protected override void Start()
    {
        foreach (var entry in LIST_TEXT)
        {
            if (entry.txtText is not null && entry.iFontSize != 0)
            {
                entry.txtText.FontSize = Screen.Width / entry.iFontSize;
            }
        }
    }
}
