using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Plays one animator state from its start each time the object is switched on.</summary>
public sealed class PlayOnEnable : Behaviour
{
    public string State = "";

    protected override void OnEnable() => GetComponent<Animator>()?.Play(State);
}
