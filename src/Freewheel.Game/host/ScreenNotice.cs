using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Host;

/// <summary>
/// A short message at the bottom of the screen ("Link copied to the clipboard"), above every canvas and kept across
/// scene loads. It fades after a few seconds of real time, so it also works while the game is paused.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    public const string ObjectName = "ScreenNotice";
    public const float Seconds = 3f;
    /// <summary>Above every canvas, the ad placeholders' included (theirs is one below).</summary>
    public const int SortingOrder = 901;

    public Text? Label;
    public GameObject? Box;
    float _left;

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public ScreenNotice? Current;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The text on screen now, or null.</summary>
    public static string? Showing => EngineObject.Alive(S.Current) && S.Current!._left > 0 ? S.Current.Label?.Value : null;

    public static void Show(string message)
    {
        Log.Info("Notice: " + message);
        if (!Runtime.HasCurrent) return;
        var n = EngineObject.Alive(S.Current) ? S.Current! : (S.Current = Create());
        n.Label!.Value = message;
        n._left = Seconds;
        n.Box!.SetActive(true);
    }

    static ScreenNotice Create()
    {
        var root = new GameObject(ObjectName, ui: true);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        var n = root.AddComponent<ScreenNotice>();
        n.Box = UiKit.Box("Box", root.Transform, new Vector2(0.5f, 0f), new Vector2(640, 64), new Vector2(0, 70), new Color(0.06f, 0.08f, 0.12f, 0.92f));
        n.Label = UiKit.Label("Text", n.Box.Transform, "", 24, new Vector2(0.5f, 0.5f), new Vector2(620, 56), Vector2.Zero);
        n.Box.SetActive(false);
        DontDestroyOnLoad(root);
        return n;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && Box.IsAlive()) Box!.SetActive(false);
    }
}
