using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>Lets the reward panel's animation or a button ask the level controller to count its coin text up.</summary>
public class UpdateScoreBar : Behaviour
{
    public void ScoreBar()
    {
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm)) gm!.ScoreBarUpdate();
    }
}
