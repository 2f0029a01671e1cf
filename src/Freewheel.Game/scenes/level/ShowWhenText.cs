using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Level;

/// <summary>A caption shown only while the value it names has text (a timer before its first tick, lives before
/// the first collision), so no caption stands alone.</summary>
public class ShowWhenText : Behaviour
{
    public Text? value;
    public GameObject? caption;

    protected override void OnLateUpdate()
    {
        if (!value.IsAlive() || !caption.IsAlive()) return;
        bool has = value!.Chars.Length > 0;
        if (caption!.ActiveSelf != has) caption.SetActive(has);
    }
}
