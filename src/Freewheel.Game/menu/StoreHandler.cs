using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// The store of characters (rider skins) and cycles (bicycle skins): steps through them on the stand, buys with the
/// coin balance, and remembers the skin in use. A skin is a texture on the shared material of the rider or of the
/// bicycle parts, so the skin on the stand when the player leaves is the one ridden next.
/// </summary>
public class StoreHandler : Behaviour
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public StoreHandler? GlobalRefrence;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public MeshRenderer?[] CycleRend = Array.Empty<MeshRenderer?>();
    public MeshRenderer? CharacterRend;
    public Texture2D?[] Character = Array.Empty<Texture2D?>();
    public Texture2D?[] Cycle = Array.Empty<Texture2D?>();
    public int CurrentCharacter;
    public int CurrentCycle;
    /// <summary>
    /// Entry 0 is the character page and entry 1 the cycle page; the four arrays below use the same
    /// order.
    /// </summary>
    public GameObject?[] Parent = new GameObject?[2];
    public GameObject?[] BuyButton = new GameObject?[2];
    public GameObject?[] SelectButton = new GameObject?[2];
    public GameObject?[] NotEnough = new GameObject?[2];
    public Text?[] DisplayPrice = new Text?[2];
    public int[] CharacterPrice = Array.Empty<int>();
    public int[] CyclePrice = Array.Empty<int>();
    public GameObject? CombinedObject;
    /// <summary>
    /// Taken from the stored choice in OnCreate; SelectedCharacters paints this skin back when the
    /// one on the stand is not owned.
    /// </summary>
    public int selectedcharacterTex;
    public int selectedcycleTex;

    /// <summary>The unlock-all operations cover this many items of each kind.</summary>
    public const int ItemCount = 5;

    public static StoreHandler? Instance => SingleInstance.Get(ref S.GlobalRefrence);

    protected override void OnCreate()
    {
        GameKeys.UnlockCharacter(0);
        CurrentCharacter = Valid(GameKeys.SelectedCharacter, Character.Length);
        StatusUpdateCharacter();
        GameKeys.UnlockCycle(0);
        CurrentCycle = Valid(GameKeys.SelectedCycle, Cycle.Length);
        StatusUpdateCycle();
        selectedcharacterTex = Valid(GameKeys.SelectedCharacter, Character.Length);
        selectedcycleTex = Valid(GameKeys.SelectedCycle, Cycle.Length);
    }

    // A stored index past the catalogue (an edited or older file) falls back to the first item instead of failing.
    static int Valid(int index, int count) => index >= 0 && index < count ? index : 0;

    /// <summary>
    /// Paints the skin before looking at ownership, so a locked one can be previewed. Call it after
    /// each change of CurrentCharacter or of its ownership, as nothing here watches for either.
    /// </summary>
    public void StatusUpdateCharacter()
    {
        SetTexture(CharacterRend, Item(Character, CurrentCharacter));
        if (GameKeys.CharacterOwned(CurrentCharacter)) ShowOwned(0);
        else ShowForSale(0, Price(CharacterPrice, CurrentCharacter));
    }

    public void StatusUpdateCycle()
    {
        var tex = Item(Cycle, CurrentCycle);
        foreach (var r in CycleRend) SetTexture(r, tex);
        if (GameKeys.CycleOwned(CurrentCycle)) ShowOwned(1);
        else ShowForSale(1, Price(CyclePrice, CurrentCycle));
    }

    /// <summary>
    /// Select replaces both Buy and the price; ShowForSale is the exact reverse, so call one or the
    /// other on every state change.
    /// </summary>
    void ShowOwned(int slot)
    {
        GameManager.SetActive(At(SelectButton, slot), true);
        GameManager.SetActive(At(BuyButton, slot), false);
        SetPriceActive(slot, false);
    }

    void ShowForSale(int slot, int price)
    {
        GameManager.SetActive(At(BuyButton, slot), true);
        SetPriceActive(slot, true);
        // The coin icon stands before the figure: the price reads "500", as on the thumbnails.
        GameManager.SetText(At(DisplayPrice, slot), price.ToString(CultureInfo.InvariantCulture));
        GameManager.SetActive(At(SelectButton, slot), false);
    }

    void SetPriceActive(int slot, bool on)
    {
        var label = At(DisplayPrice, slot);
        if (label.IsAlive()) label!.GameObject.SetActive(on);
    }

    /// <summary>
    /// The texture array sets the valid range. A bad index is logged and leaves the stand and its
    /// buttons as they were.
    /// </summary>
    public void CustomSelectedCharacter(int index)
    {
        if (index < 0 || index >= Character.Length) { Log.Warning($"Store: no character {index}"); return; }
        CurrentCharacter = index;
        StatusUpdateCharacter();
    }

    public void CustomSelectedCycle(int item)
    {
        if (item < 0 || item >= Cycle.Length) { Log.Warning($"Store: no cycle {item}"); return; }
        CurrentCycle = item;
        StatusUpdateCycle();
    }

    /// <summary>
    /// Expects an item that is not owned yet; ShowOwned keeps the Buy button hidden for the others.
    /// </summary>
    public void BuyCharacter()
    {
        int price = Price(CharacterPrice, CurrentCharacter);
        // A balance equal to the price is enough: 500 coins buy a 500-coin skin and leave 0. With
        // 300 the notice appears and nothing is spent or unlocked.
        if (GameKeys.CoinBalance < price)
        {
            GameManager.SetActive(At(NotEnough, 0), true);
            return;
        }
        GameKeys.CoinBalance -= price;
        // Unlocking must precede the status update, which reads ownership to swap the buttons, and
        // the coin display comes after the deduction so that it shows the new balance.
        GameKeys.UnlockCharacter(CurrentCharacter);
        StatusUpdateCharacter();
        UI_Manager.instance?.RewardCashShow();
    }

    public void BuyCycle()
    {
        int price = Price(CyclePrice, CurrentCycle);
        if (GameKeys.CoinBalance < price)
        {
            GameManager.SetActive(At(NotEnough, 1), true);
            return;
        }
        GameKeys.CoinBalance -= price;
        GameKeys.UnlockCycle(CurrentCycle);
        StatusUpdateCycle();
        UI_Manager.instance?.RewardCashShow();
    }

    /// <summary>
    /// Buying does not store the choice; this does, and CharacterInUse then becomes true for the
    /// item on the stand.
    /// </summary>
    public void SaveSelectedCharacter() => GameKeys.SelectedCharacter = CurrentCharacter;
    public void SaveSelectedCycle() => GameKeys.SelectedCycle = CurrentCycle;

    /// <summary>
    /// A preview has already overwritten the shared material, so leaving a locked skin there would
    /// mean riding it. The remembered skin is painted over it; an owned one stays.
    /// </summary>
    public void SelectedCharacters()
    {
        Log.Info("outer");
        if (GameKeys.CharacterOwned(CurrentCharacter)) Log.Info("if");
        else SetTexture(CharacterRend, Item(Character, selectedcharacterTex));
        ShowOwned(0);
    }

    public void SelectedCycles()
    {
        Log.Info("outer");
        // Read once before the loop, since the answer is the same for every bicycle part.
        bool owned = GameKeys.CycleOwned(CurrentCycle);
        if (owned) Log.Info("if");
        foreach (var r in CycleRend)
        {
            if (!owned) SetTexture(r, Item(Cycle, selectedcycleTex));
        }
        ShowOwned(1);
    }

    /// <summary>
    /// The combined view is hidden while a page is open; DisabelCharacterParent brings it back.
    /// </summary>
    public void CharacterParent()
    {
        GameManager.SetActive(At(Parent, 0), true);
        GameManager.SetActive(CombinedObject, false);
    }

    public void CycleParent()
    {
        GameManager.SetActive(At(Parent, 1), true);
        GameManager.SetActive(CombinedObject, false);
    }

    public void DisabelCharacterParent()
    {
        GameManager.SetActive(At(Parent, 0), false);
        GameManager.SetActive(CombinedObject, true);
        KoraAdManager.Instance?.ShowRewardedVideo();
    }

    public void DisableCycleParent()
    {
        GameManager.SetActive(At(Parent, 1), false);
        GameManager.SetActive(CombinedObject, true);
        KoraAdManager.Instance?.ShowRewardedVideo();
    }

    /// <summary>
    /// Covers indices 0 to 4 whatever the array lengths, and writes ownership only: the buttons
    /// follow at the next status update.
    /// </summary>
    public void UnlockAllCharacter()
    {
        for (int i = 0; i < ItemCount; i++) GameKeys.UnlockCharacter(i);
    }

    public void UnlockAllCycle()
    {
        for (int i = 0; i < ItemCount; i++) GameKeys.UnlockCycle(i);
    }

    /// <summary>The character or cycle on the stand is the one in use (the page shows it as such).</summary>
    public bool CharacterInUse => CurrentCharacter == GameKeys.SelectedCharacter;
    public bool CycleInUse => CurrentCycle == GameKeys.SelectedCycle;

    /// <summary>
    /// Scene arrays may be shorter than two entries, so a missing slot gives null instead of an
    /// exception.
    /// </summary>
    static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;
    static Texture2D? Item(Texture2D?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
    // An item without a price in the scene costs nothing rather than failing the button.
    static int Price(int[] prices, int i) => i >= 0 && i < prices.Length ? prices[i] : 0;

    static void SetTexture(MeshRenderer? r, Texture2D? tex)
    {
        if (!r.IsAlive() || tex == null) return;
        // Writing to the shared material changes everything that uses it, which is how the skin
        // reaches the ride. A missing texture returns earlier and keeps the previous skin.
        var m = r!.SharedMaterial;
        if (m != null) m.MainTexture = tex;
    }
}
