using Freewheel.Engine;

namespace Freewheel.Game.Host;

/// <summary>The screen shown when the game cannot start: Escape, Enter or its button quit.</summary>
public sealed class StartupProblem : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) Quit();
    }

    public void Quit() => Application.Quit();
}
