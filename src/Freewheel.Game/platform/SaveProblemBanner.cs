using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Scenes.Level;

namespace Freewheel.Game.Platform;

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
        b.Box = UiKit.Box("Box", root.Transform, new Vector2(0.5f, 1f), new Vector2(1240, 56), new Vector2(0, -34), new Color(0.55f, 0.08f, 0.06f, 0.94f));
        b.Label = UiKit.Label("Text", b.Box.Transform, "", 22, new Vector2(0.5f, 0.5f), new Vector2(1220, 50), Vector2.Zero);
        b.Box.SetActive(false);
        DontDestroyOnLoad(root);
        b.Refresh();
        return b;
    }

    const int ScreenNoticeOrder = AdPlaceholder.SortingOrder + 1;

    /// <summary>The text on screen, or null while nothing is wrong.</summary>
    public string? Showing => _shown == null ? null : Prefix + _shown;

    protected internal override void OnUpdate() => Refresh();

    void Refresh()
    {
        string? failure = Runtime.HasCurrent ? Runtime.Current.Prefs.LastFailure : null;
        if (failure == _shown) return;
        _shown = failure;
        if (failure != null && Label.IsAlive()) Label!.Value = Prefix + failure;
        if (Box.IsAlive()) Box!.SetActive(failure != null);
    }
}
