using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Scenes.Level;

/// <summary>
/// Sits on a level's root object. The level controller enables only the root of the level being played; that
/// root then hands the level's own settings to the controller before anything on the course starts.
/// </summary>
public class LevelCourse : Behaviour
{
    public int level;
    public int collisionChances = 3;
    /// <summary>The level's checkpoint gate, an object of its own so its position is its place on the course.</summary>
    public GameObject? gate;
    /// <summary>A bonus run's pooled road, switched on with the course (the level controller hid the scene's road).</summary>
    public GameObject? bonusRoad;

    protected override void OnCreate()
    {
        GameManager.SetActive(gate, true);
        GameManager.SetActive(bonusRoad, true);
        var gm = GameManager.Instance;
        if (gm != null) gm.TotalCollisionChances = collisionChances;
    }
}
