using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Base of every popup: its identifier, its optional close button and whether it is on screen, which
/// follows its object's active state.
/// </summary>
public abstract class PopUp : Behaviour
{
    public ThePopupManager.POP_UP ePopUp;
    public Button? buClose;
    protected bool isShowing;
    private bool wired;

    public ThePopupManager.POP_UP ePOPUP => ePopUp;

    public bool IS_SHOWING => isShowing;

    /// <summary>Switches the popup's object on or off.</summary>
    public void Active(bool _active) => GameObject.SetActive(_active);

    /// <summary>The one click handler of the popup's buttons; the close button hides it.</summary>
    public virtual void SetButton(object _bu)
    {
        if (buClose is not null && ReferenceEquals(_bu, buClose))
        {
            ThePopupManager.Instance?.Hide(ePopUp);
        }
    }

    /// <summary>Runs once, the first time the popup is shown: connects the buttons.</summary>
    protected virtual void StartWiring()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHidden()
    {
    }

    protected sealed override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            buClose?.OnClick.AddListener(() => SetButton(buClose));
            StartWiring();
        }

        isShowing = true;
        OnShown();
    }

    protected sealed override void OnDisable()
    {
        isShowing = false;
        OnHidden();
    }
}
