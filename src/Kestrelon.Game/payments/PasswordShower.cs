/*
 * Switches an input between plain and masked text with two buttons. The constructor finds the
 * parts, wires both buttons to SetShown and calls it once with false, so the input starts masked
 * and the show button is the visible one.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Pairs a text input with its "OnShowPSW" and "OnHidePSW" buttons, switching plain and password display.</summary>
public sealed class PasswordShower
{
    public InputField? inputField;
    public Button? showBtn;
    public Button? hideBtn;

    public PasswordShower(Transform t)
    {
        inputField = t.GameObject.GetComponent<InputField>();
        showBtn = t.Find("OnShowPSW")?.GameObject.GetComponent<Button>();
        hideBtn = t.Find("OnHidePSW")?.GameObject.GetComponent<Button>();
        showBtn?.OnClick.AddListener(() => SetShown(true));
        hideBtn?.OnClick.AddListener(() => SetShown(false));
        SetShown(false);
    }

    /// <summary>
    /// Read from the input itself, so a content type set elsewhere counts too; any type but
    /// Password is shown.
    /// </summary>
    public bool Shown => inputField?.ContentType != ContentType.Password;

    public void SetShown(bool shown)
    {
        if (inputField != null)
            inputField.ContentType = shown ? ContentType.Standard : ContentType.Password;
        showBtn?.GameObject.SetActive(!shown);
        hideBtn?.GameObject.SetActive(shown);
    }
}
