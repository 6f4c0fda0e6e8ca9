namespace Kestrelon.Game;

/// <summary>The game's tips, paged by the encyclopedia and drawn at random by the Ready popup.</summary>
public class TipManager
{
    public List<string> LIST_TIPS = [];

    public int iTotal => LIST_TIPS.Count;

    /// <summary>The tip at the index; an index at or past the end gives the last tip, below 0 the first.</summary>
    public string GetTips(int _index)
    {
        if (LIST_TIPS.Count == 0)
        {
            return "";
        }

        return LIST_TIPS[Math.Clamp(_index, 0, LIST_TIPS.Count - 1)];
    }

    public string GetRandomTips() => LIST_TIPS.Count == 0 ? "" : LIST_TIPS[RandomCenter.Instance.GetIntRange(0, LIST_TIPS.Count)];
}
