using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The arc of a waiting overlay: grows round its ring and starts again, in real time (it runs while the game is paused).</summary>
public sealed class WaittingSpinner : Behaviour
{
    public const float Period = 1.2f;

    public Image? arc;

    protected override void Update()
    {
        if (arc != null)
            arc.FillAmount = (float)(Time.UnscaledTime % Period / Period);
    }
}
