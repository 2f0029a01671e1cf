using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests;

/// <summary>
/// How a test's application run is put together: the build list (the game's, or scenes of the test's own), the seed,
/// a fresh data folder, where the preferences file lives, and the game's tags and layers. Each run owns its state,
/// so runs made this way in tests side by side share nothing.
/// </summary>
public sealed class RunBuilder
{
    readonly List<SceneDefinition> _scenes = new();
    string? _dataDir;
    string _folder = "freewheel-tests";
    int _seed = 1;
    IPrefsFileSystem? _prefsFiles;
    bool _backgroundPrefs, _layers = true;

    RunBuilder() { }

    /// <summary>The game's own build list, as the command line starts it.</summary>
    public static RunBuilder Game() => new RunBuilder().Scenes(GameSetup.BuildList());

    /// <summary>Scenes the test builds (none yet: add them with <see cref="Scene"/>).</summary>
    public static RunBuilder Empty() => new();

    public RunBuilder Scene(string name, Action<Scene> build)
    {
        _scenes.Add(new SceneDefinition(name, build));
        return this;
    }

    public RunBuilder Scenes(IEnumerable<SceneDefinition> scenes)
    {
        _scenes.AddRange(scenes);
        return this;
    }

    public RunBuilder Seed(int seed)
    {
        _seed = seed;
        return this;
    }

    /// <summary>The data folder; by default a new one under the temporary folder's <paramref name="folder"/>.</summary>
    public RunBuilder DataDir(string? dir, string folder = "freewheel-tests")
    {
        _dataDir = dir;
        _folder = folder;
        return this;
    }

    public RunBuilder PrefsFiles(IPrefsFileSystem files)
    {
        _prefsFiles = files;
        return this;
    }

    /// <summary>Timed preference saves on the writer thread, as the game's own runs make them.</summary>
    public RunBuilder BackgroundPrefsWrites()
    {
        _backgroundPrefs = true;
        return this;
    }

    /// <summary>Leaves the layer table empty (the engine's names only), for tests of pieces that declare none.</summary>
    public RunBuilder WithoutGameLayers()
    {
        _layers = false;
        return this;
    }

    /// <summary>The data folder the run gets (made up once, then kept).</summary>
    public string Folder => _dataDir ??= Path.Combine(Path.GetTempPath(), _folder, Guid.NewGuid().ToString("N"));

    public RuntimeOptions Options() => new()
    {
        BuildList = new List<SceneDefinition>(_scenes),
        DataDir = Folder,
        Seed = _seed,
        PrefsFileSystem = _prefsFiles,
        BackgroundPrefsWrites = _backgroundPrefs,
    };

    /// <summary>Creates the run (the current one on this flow of control from now on); no scene is loaded yet.</summary>
    public Runtime Create()
    {
        var rt = new Runtime(Options());
        if (_layers) GameLayers.Declare();
        return rt;
    }

    /// <summary>Creates the run and loads its first scene.</summary>
    public Runtime Start()
    {
        var rt = Create();
        rt.LoadSceneNow(0);
        return rt;
    }
}
