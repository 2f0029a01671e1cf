namespace Freewheel.Engine;

/// <summary>
/// The root of a UI tree. A root canvas covers the whole canvas area (see <see cref="UiScreen"/>); canvases with a
/// higher <see cref="SortingOrder"/> draw over, and take pointer hits before, those with a lower one. Only root
/// canvases sort; a canvas nested in another UI tree is laid out like any element.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;

    /// <summary>
    /// Fills <paramref name="into"/> with the live root canvases in drawing order (lowest sorting order first; equal
    /// orders keep creation order, so the later canvas is on top). Indexed walks: nothing is allocated.
    /// </summary>
    public static void CollectRoots(List<Canvas> into)
    {
        into.Clear();
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        var objects = rt.ActiveScene._objects;
        for (int i = 0; i < objects.Count; i++) AddRoot(objects[i], into);
        var persistent = rt.PersistentRoots;
        for (int i = 0; i < persistent.Count; i++) AddRoot(persistent[i], into);
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static void AddRoot(GameObject go, List<Canvas> into)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || go.Transform.Parent != null) return;
        var c = go.GetComponent<Canvas>();
        if (c != null && c.IsLive) into.Add(c);
    }
}
