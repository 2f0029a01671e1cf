namespace Freewheel.Engine;

/// <summary>One entry of the build list: index, name and the builder that creates the scene's objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>A background load: progress climbs over frames; the switch happens at the end of the last one.</summary>
public sealed class LoadOperation
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public string SceneName { get; internal set; } = "";
    internal int BuildIndex;
    internal int Phase;
    internal Scene? Staged;
}

/// <summary>Static entry points for scenes, over the current application run.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Runtime.Current.ActiveScene;
    public static int SceneCountInBuildSettings => Runtime.Current.BuildList.Count;

    /// <summary>Raised after a scene finished loading (its objects are created and enabled).</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.Current.SceneLoaded += value;
        remove => Runtime.Current.SceneLoaded -= value;
    }

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestLoad(buildIndex);
    public static void LoadScene(string name) => Runtime.Current.RequestLoad(Runtime.Current.IndexOfScene(name, true));

    public static LoadOperation LoadSceneAsync(int buildIndex) => Runtime.Current.RequestLoadAsync(buildIndex);
    public static LoadOperation LoadSceneAsync(string name) => Runtime.Current.RequestLoadAsync(Runtime.Current.IndexOfScene(name, true));

    /// <summary>The load in progress, if any (the loading screen shows its progress).</summary>
    public static LoadOperation? CurrentLoad => Runtime.Current.PendingAsync;

    public static string NameOfBuildIndex(int index) =>
        index >= 0 && index < Runtime.Current.BuildList.Count ? Runtime.Current.BuildList[index].Name : "";
}
