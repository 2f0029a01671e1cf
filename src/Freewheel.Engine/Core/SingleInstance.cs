namespace Freewheel.Engine;

/// <summary>
/// The class-wide accessor pattern: the stored field is used while its object lives; when it is empty or its object
/// went with an earlier scene, the one object of that class in the scene is found and stored.
/// </summary>
public static class SingleInstance
{
    public static T? Get<T>(ref T? field) where T : Component
    {
        if (EngineObject.Alive(field)) return field;
        field = EngineObject.FindObjectOfType<T>();
        return field;
    }

    /// <summary>As <see cref="Get{T}"/>, creating an object with the component when none exists.</summary>
    public static T GetOrCreate<T>(ref T? field, string objectName) where T : Component, new()
    {
        var found = Get(ref field);
        if (found != null) return found;
        field = new GameObject(objectName).AddComponent<T>();
        return field;
    }
}
