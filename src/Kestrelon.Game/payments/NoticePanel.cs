/*
 * Shows one of two marks and a message under an input. SetW and SetR share Set, which turns the
 * root on and updates the text, then switch the marks so that one excludes the other. Children are
 * looked up once in the constructor, and a missing one is skipped.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The notice under an input: a wrong mark with its message, or a right mark.</summary>
public sealed class NoticePanel
{
    public Text? text_desc;
    public GameObject? gob_w;
    public GameObject? gob_r;
    private readonly GameObject root;

    public NoticePanel(Transform t)
    {
        root = t.GameObject;
        text_desc = t.Find("Text")?.GameObject.GetComponent<Text>();
        gob_w = t.Find("W")?.GameObject;
        gob_r = t.Find("R")?.GameObject;
    }

    /// <summary>
    /// Clear turns off only the root and leaves the marks as they were, so the W mark alone would
    /// still read as wrong after a Clear.
    /// </summary>
    public bool IsWrong => root.ActiveSelf && gob_w is { ActiveSelf: true };

    public string Message => text_desc?.Content ?? "";

    public void SetW(string message)
    {
        Set(message);
        gob_w?.SetActive(true);
        gob_r?.SetActive(false);
    }

    public void SetR(string message)
    {
        Set(message);
        gob_r?.SetActive(true);
        gob_w?.SetActive(false);
    }

    public void Clear()
    {
        if (root.ActiveSelf)
            root.SetActive(false);
    }

    private void Set(string message)
    {
        if (!root.ActiveSelf)
            root.SetActive(true);
        if (text_desc != null && text_desc.Content != message)
            text_desc.Content = message;
    }
}
