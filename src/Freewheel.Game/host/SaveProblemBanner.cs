using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Host;

/// <summary>
/// A strip across the top of the screen, above every canvas and kept across scene loads, that says the player's
/// progress is not reaching the disk ("Progress could not be saved: ..."), for as long as saves fail. It goes away by
/// itself once a save succeeds.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public const string ObjectName = "SaveProblemBanner";
    public const string Prefix = "Progress could not be saved: ";

    public Text? Label;
    public GameObject? Box;
    string? _shown;

    /// <summary>Puts the banner into the running game (hidden while saves go through).</summary>
    public static SaveProblemBanner Install()
    {
        var root = new GameObject(ObjectName, ui: true);
        root.AddComponent<Canvas>().SortingOrder = ScreenNoticeOrder + 1;
        root.RectTransform!.Stretch();
        var b = root.AddComponent<SaveProblemBanner>();
        // A strip along the very top edge, above the coin counter and the titles, so it hides nothing the player uses.
        b.Box = UiKit.Box("Box", root.Transform, new Vector2(0.5f, 1f), new Vector2(1280, 24), new Vector2(0, -12), new Color(0.6f, 0.08f, 0.06f, 0.95f));
        b.Label = UiKit.Label("Text", b.Box.Transform, "", 17, new Vector2(0.5f, 0.5f), new Vector2(1260, 22), Vector2.Zero);
        // Shown over everything, it must not take the presses meant for what lies under it (the Back buttons up there).
        foreach (var g in root.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        b.Box.SetActive(false);
        DontDestroyOnLoad(root);
        b.Refresh();
        return b;
    }

    const int ScreenNoticeOrder = ScreenNotice.SortingOrder;

    /// <summary>The text on screen, or null while nothing is wrong.</summary>
    public string? Showing => _shown == null ? null : Prefix + _shown;

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        string? failure = Runtime.HasCurrent ? Runtime.Current.Prefs.LastFailure : null;
        if (failure == _shown) return;
        _shown = failure;
        if (failure != null && Label.IsAlive()) Label!.Value = Prefix + failure;
        if (Box.IsAlive()) Box!.SetActive(failure != null);
    }
}
