using Freewheel.Engine;

namespace Freewheel.Game.Tests.Level;

/// <summary>
/// Objects of a scene by path from a root object ("Canvas/PausePanel/Resume"), active or not. A path that leads
/// nowhere fails the test at once and names the path and how far it got, so a renamed or lost object in a scene
/// builder reads as what it is.
/// </summary>
public static class ScenePath
{
    /// <summary>In the active scene.</summary>
    public static GameObject Find(string path) => Find(SceneManager.ActiveScene, path);

    public static T Find<T>(string path) where T : class => Find<T>(SceneManager.ActiveScene, path);

    public static GameObject Find(Scene scene, string path)
    {
        var parts = path.Split('/', 2);
        var roots = scene.GetRootGameObjects().Where(o => o.Name == parts[0]).ToList();
        if (roots.Count == 0) throw new Xunit.Sdk.XunitException($"the scene \"{scene.Name}\" has no root object \"{parts[0]}\" (looking for \"{path}\")");
        if (parts.Length == 1) return roots[0];
        foreach (var root in roots)
            if (root.Transform.Find(parts[1]) is { } found) return found.GameObject;
        throw new Xunit.Sdk.XunitException($"the scene \"{scene.Name}\" has no \"{path}\" (\"{parts[0]}\" has no \"{parts[1]}\")");
    }

    public static T Find<T>(Scene scene, string path) where T : class =>
        Find(scene, path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" has no {typeof(T).Name}");

    /// <summary>The root object named <paramref name="name"/>, or null.</summary>
    public static GameObject? Root(Scene scene, string name) => scene.GetRootGameObjects().FirstOrDefault(o => o.Name == name);
}
