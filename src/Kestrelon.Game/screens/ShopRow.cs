using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>How the shop's rows find their labels and buttons by name under their row object.</summary>
internal static class ShopRow
{
    public static Text? Text(Transform? row, string name) => row?.Find(name)?.GameObject.GetComponent<Text>();

    public static Button? Button(Transform? row, string name) => row?.Find(name)?.GameObject.GetComponent<Button>();

    public static void Write(Text? label, string text)
    {
        if (label is not null)
        {
            label.Content = text;
        }
    }
}
