using System.Collections;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The quit question: OK leaves the game half a second later (real time, so also when paused).</summary>
public class Quit : PopUp
{
    public Button? buOk;

    protected override void StartWiring() => buOk?.OnClick.AddListener(() => SetButton(buOk));

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        if (buOk is not null && ReferenceEquals(_bu, buOk))
        {
            StartCoroutine(IeQuit());
        }
    }

    private static IEnumerator IeQuit()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        Application.Quit();
    }
}
