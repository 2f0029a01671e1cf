using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Menu;

/// <summary>
/// Names the skin on the stand of a store page and says whether it is the one in use, so that a bought but not
/// confirmed skin is not mistaken for the chosen one. Texts change only when the shown item or its state does.
/// </summary>
public class StorePageInfo : Behaviour
{
    /// <summary>False for the character page, true for the cycle page.</summary>
    public bool Cycles;
    public Text? ItemName;
    public Text? Status;
    public Image?[] Thumbnails = Array.Empty<Image?>();
    int _shown = -1, _state = -1;

    public static readonly Color Chosen = Color.FromHex("#ffd23f");
    public static readonly Color Other = new(0.55f, 0.6f, 0.7f, 1f);

    protected override void OnUpdate()
    {
        var store = StoreHandler.Instance;
        if (store == null) return;
        int item = Cycles ? store.CurrentCycle : store.CurrentCharacter;
        bool owned = Cycles ? GameKeys.CycleOwned(item) : GameKeys.CharacterOwned(item);
        bool inUse = Cycles ? store.CycleInUse : store.CharacterInUse;
        int state = (owned ? 1 : 0) + (inUse ? 2 : 0);
        if (item == _shown && state == _state) return;
        _shown = item;
        _state = state;
        var names = Cycles ? SkinTextures.BicycleNames : SkinTextures.RiderNames;
        if (ItemName.IsAlive()) ItemName!.Value = item >= 0 && item < names.Length ? names[item] : "";
        if (Status.IsAlive()) Status!.Value = inUse ? "IN USE" : owned ? "OWNED" : "LOCKED";
        for (int i = 0; i < Thumbnails.Length; i++)
        {
            var frame = Thumbnails[i];
            if (frame.IsAlive()) frame!.Color = i == item ? Chosen : Other;
        }
    }
}
