using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Level;

/// <summary>Calls its bindings each time its object is shown (a panel's set-up: start a count-up, light the stars).</summary>
public class ShowTrigger : Behaviour
{
    public UiEvent OnShown = new();

    protected override void OnEnable()
    {
        OnShown.Owner = this;
        OnShown.Invoke();
    }
}
