using System.Reflection;
using Freewheel.Engine;
using Freewheel.Game.Scenes;

namespace Freewheel.Game;

/// <summary>Everything an application run of the game starts from: the build list and the options.</summary>
public static class GameSetup
{
    /// <summary>Build index → scene name → builder. Indices 0–8 are the game's; development scenes follow.</summary>
    public static List<SceneDefinition> BuildList() => new()
    {
        new SceneDefinition("MainMenu", PlaceholderMenuScene.Build),
    };

    public static RuntimeOptions CreateOptions(string? dataDir, int seed) => new()
    {
        BuildList = BuildList(),
        DataDir = dataDir,
        Seed = seed,
        ClassStateAssemblies = { typeof(GameSetup).Assembly },
    };

    /// <summary>Starts a run: declares tags and layers, then opens <paramref name="startScene"/>.</summary>
    public static Runtime Start(RuntimeOptions options, string? startScene = null)
    {
        var rt = new Runtime(options);
        GameLayers.Declare();
        int index = startScene == null ? 0 : rt.IndexOfScene(startScene, true);
        rt.LoadSceneNow(index);
        return rt;
    }

    /// <summary>The autopilot's input source, once the game has one.</summary>
    public static IInputBackend? CreateAutopilot() => null;

    public static Assembly Assembly => typeof(GameSetup).Assembly;
}
