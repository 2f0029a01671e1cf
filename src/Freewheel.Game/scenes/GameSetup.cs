using System.Reflection;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Engine.Backends;

namespace Freewheel.Game.Scenes;

/// <summary>Everything an application run of the game starts from: the build list and the options.</summary>
public static class GameSetup
{
    /// <summary>Build index → scene name → builder. Indices 0–8 are the game's; development scenes follow.</summary>
    public static List<SceneDefinition> BuildList() => new()
    {
        new SceneDefinition("MainMenu", MainMenuScene.Build),
        // Gameplay scenes: the endless variants, then the level scenes (five levels each).
        new SceneDefinition("Endless OneWay", EndlessSceneBuilder.For(Endless.GamePlayHandler.Mode.OneWay)),
        new SceneDefinition("Endless TwoWay", EndlessSceneBuilder.For(Endless.GamePlayHandler.Mode.TwoWay)),
        new SceneDefinition("Endless TimeAttack", EndlessSceneBuilder.For(Endless.GamePlayHandler.Mode.TimeAttack)),
        new SceneDefinition("Endless Bomb", EndlessSceneBuilder.For(Endless.GamePlayHandler.Mode.Bomb)),
        new SceneDefinition("LevelScene 1", LevelSceneBuilder.For(1)),
        new SceneDefinition("LevelScene 2", LevelSceneBuilder.For(2)),
        new SceneDefinition("LevelScene 3", LevelSceneBuilder.For(3)),
        new SceneDefinition("LevelScene 4", LevelSceneBuilder.For(4)),
        // Development scenes, one per subsystem; the menu never loads them.
        new SceneDefinition(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build),
        new SceneDefinition(CameraTestScene.Name, CameraTestScene.Build),
        new SceneDefinition(RideTestScene.Name, RideTestScene.Build),
        new SceneDefinition(ObjectsTestScene.Name, ObjectsTestScene.Build),
        new SceneDefinition(EmptyScene.Name, EmptyScene.Build),
    };

    /// <summary>Build index of the first development scene.</summary>
    public const int FirstDevelopmentScene = 9;

    public static RuntimeOptions CreateOptions(string? dataDir, int seed, string? logFile = null, string? contentDir = null) => new()
    {
        BuildList = BuildList(),
        DataDir = dataDir,
        LogFile = logFile,
        ContentDir = contentDir,
        Seed = seed,
    };

    /// <summary>Starts a run: declares tags and layers, puts the desktop host in place, then opens <paramref name="startScene"/>.</summary>
    public static Runtime Start(RuntimeOptions options, string? startScene = null, Host.HostAds ads = Host.HostAds.Off)
    {
        var rt = new Runtime(options);
        GameLayers.Declare();
        Host.DesktopHost.Install(ads);
        int index = startScene == null ? 0 : rt.IndexOfScene(startScene, true);
        rt.LoadSceneNow(index);
        return rt;
    }

    /// <summary>
    /// The start-up check of the game's content: what makes a level unplayable (the file, level, object and field
    /// named), or a level missing from the file. Empty when every level can be played. Reads the current run's content
    /// folder.
    /// </summary>
    public static List<string> ContentProblems() =>
        Content.LevelData.Problems(Content.LevelData.DefaultPath, BuildList().Select(s => s.Name).ToList(), GameManager.LastLevel);

    /// <summary>The settings rows the game adds to the window's own (shown on the settings panel, stored with them).</summary>
    public static void AddSettings(Engine.Services.SettingsService rows) =>
        rows.Add(Engine.Services.Setting.Toggle(Ghost.GhostRider.SettingKey, "Ghost rider", true));

    /// <summary>The autopilot's input source (--autoplay).</summary>
    public static IInputBackend? CreateAutopilot() => new Pilot.AutopilotSwitch();

    public static Assembly Assembly => typeof(GameSetup).Assembly;
}
