using Freewheel.Engine;

namespace Freewheel.Game.Platform;

/// <summary>The screen shown when the game cannot start: Escape, Enter, the pad's back or its button quit.</summary>
public sealed class StartupProblem : Behaviour
{
    protected internal override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || EventSystem.Current.Navigation.BackPressed) Quit();
    }

    public void Quit() => Application.Quit();
}
