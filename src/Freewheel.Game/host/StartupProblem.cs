using Freewheel.Engine;

namespace Freewheel.Game.Host;

/// <summary>The screen shown when the game cannot start: Escape, Enter, the pad's back or its button quit.</summary>
public sealed class StartupProblem : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || EventSystem.Current.Navigation.BackPressed) Quit();
    }

    public void Quit() => Application.Quit();
}
