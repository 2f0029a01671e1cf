/*
 * Clicks through the menu's store and checks that the stored preferences, the active panels and
 * the textures on the shared rider and bicycle materials agree. OpenPage starts a menu run with a
 * given balance and opens the rider or bicycle page; a test then picks an item card, buys, selects
 * or goes back. An item is owned when a key made of a prefix and its index exists, while the skin
 * in use is an integer under a separate key. StoreHandler.Instance, the materials and
 * GameObject.Find are static, so a run must be started before a test reads them.
 */
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Menu;

public class StoreTests
{
    const string Riders = "Canvas/CharacterPage/Card";
    const string Bicycles = "Canvas/CyclePage/Card";

    /// <summary>
    /// Writes the balance first and then calls more, so a test can add owned skins or a stored
    /// choice that the menu finds as it starts. The two clicks must follow this order, since the
    /// page buttons are on the store panel that the first click opens.
    /// </summary>
    static MenuRig OpenPage(bool cycles, int balance, Action<Engine.Persistence.PrefsStore>? more = null)
    {
        var rig = MenuRig.Start(prefs: p => { p.SetInt("Score", balance); more?.Invoke(p); });
        rig.Click("Canvas/HomePanel/Column/Store");
        rig.Click(cycles ? "Canvas/StorePanel/Column/Bicycles" : "Canvas/StorePanel/Column/Riders");
        return rig;
    }

    /// <summary>
    /// The store and the ride's renderers use this same material, so its MainTexture tells which
    /// skin is worn in either place.
    /// </summary>
    static Material RiderMaterial => ArtMaterials.Get(ArtMaterials.Rider);
    static Material BicycleMaterial => ArtMaterials.Get(ArtMaterials.Bicycle);

    /// <summary>
    /// Rider 2 costs 500 and bicycle 2 costs 600, each tried at the price and one coin below it.
    /// Rider 4 costs 2000, so 5000 leaves 3000.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 500, 0, true)]      // exactly the price: bought, nothing left
    [InlineData(false, 2, 499, 499, false)]   // one coin short: the notice, nothing changes
    [InlineData(true, 2, 600, 0, true)]
    [InlineData(true, 2, 599, 599, false)]
    [InlineData(false, 4, 5000, 3000, true)]
    public void Buying_spends_the_price_when_the_balance_covers_it(bool cycles, int item, int balance, int left, bool owned)
    {
        var rig = OpenPage(cycles, balance);
        var page = cycles ? Bicycles : Riders;
        rig.Click($"{page}/Item{item}");
        Assert.True(MenuRig.Active($"{page}/Buy"));
        Assert.Equal((cycles ? MainMenuScene.CyclePrices : MainMenuScene.CharacterPrices)[item].ToString(System.Globalization.CultureInfo.InvariantCulture),
            MenuRig.Find($"{page}/PriceRow/Price").GetComponent<Text>()!.Value);
        rig.Click($"{page}/Buy");
        var prefs = rig.Runtime.Prefs;
        Assert.Equal(left, prefs.GetInt("Score"));
        // Only the key's presence is checked, because ownership does not depend on the value
        // stored.
        Assert.Equal(owned, prefs.HasKey((cycles ? "CycleIsUnlock" : "CharacterIsUnlock") + item));
        // A purchase swaps Buy for Select; a refusal keeps Buy and raises the notice, so the three
        // panels are checked together.
        Assert.Equal(!owned, MenuRig.Active($"{page}/NotEnough"));
        Assert.Equal(owned, MenuRig.Active($"{page}/Select"));
        Assert.Equal(!owned, MenuRig.Active($"{page}/Buy"));
        // Every coin text follows the balance.
        Assert.All(UI_Manager.instance!.RewardCoins, t => Assert.Equal(left.ToString(), t!.Value));
        // Buying is not choosing.
        Assert.Equal(0, prefs.GetInt(cycles ? "CurrentSelectedCycle" : "CurrentSelectedCharacter"));
    }

    /// <summary>
    /// Rider 3 is bought without a click on Select, bicycle 1 with one, and both must show in the
    /// ride. Back takes off only a skin that is not owned, so the rider stays on the material.
    /// </summary>
    [Fact]
    public void The_bought_skins_are_worn_in_the_next_ride()
    {
        var rig = OpenPage(cycles: false, balance: 2000);
        rig.Click(Riders + "/Item3");
        rig.Click(Riders + "/Buy");
        rig.Click("Canvas/CharacterPage/Back");
        rig.Click("Canvas/StorePanel/Column/Bicycles");
        rig.Click(Bicycles + "/Item1");
        rig.Click(Bicycles + "/Buy");
        rig.Click(Bicycles + "/Select");
        rig.Click("Canvas/CyclePage/Back");
        // Rider 3 costs 1000 and bicycle 1 costs 300, so 2000 ends at 700.
        Assert.Equal(1000 - 300, rig.Runtime.Prefs.GetInt("Score"));
        Assert.Equal(1, rig.Runtime.Prefs.GetInt("CurrentSelectedCycle"));

        rig.Runtime.Prefs.SetString("Mode", "Levels");
        // The level is started by messages to the MainMenu object instead of by clicks, and frames
        // are then run until the level scene is there.
        rig.Send("MainMenu", "levels", 1);
        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        var rider = GameObject.Find("cyclist")!.GetComponentsInChildren<MeshRenderer>(true);
        // One renderer with the shared material is enough here; the texture is then checked on the
        // material itself.
        Assert.Contains(rider, r => r.SharedMaterial == RiderMaterial);
        Assert.Same(SkinTextures.SharedRiderSkin(3), RiderMaterial.MainTexture);
        var frame = GameObject.Find("rigid_bike")!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(frame, r => r.SharedMaterial == BicycleMaterial);
        Assert.Same(SkinTextures.SharedBicycleSkin(1), BicycleMaterial.MainTexture);
    }

    /// <summary>
    /// A click on a card puts the skin on at once, even a locked one. Back must therefore restore
    /// rider 1, the stored choice, and also hide the rider stand and show the combined object
    /// again.
    /// </summary>
    [Fact]
    public void Leaving_on_a_locked_skin_puts_back_the_one_in_use()
    {
        var rig = OpenPage(cycles: false, balance: 0, p => { p.SetString("CharacterIsUnlock1", "Unlocked"); p.SetInt("CurrentSelectedCharacter", 1); });
        Assert.Same(SkinTextures.SharedRiderSkin(1), RiderMaterial.MainTexture);
        rig.Click(Riders + "/Item4");
        Assert.Same(SkinTextures.SharedRiderSkin(4), RiderMaterial.MainTexture);
        rig.Click("Canvas/CharacterPage/Back");
        Assert.Same(SkinTextures.SharedRiderSkin(1), RiderMaterial.MainTexture);
        Assert.True(MenuRig.Active("Canvas/StorePanel"));
        Assert.True(GameObject.Find("CombinedObject")!.ActiveSelf);
        Assert.False(StoreHandler.Instance!.Parent[0]!.ActiveSelf);
    }

    /// <summary>
    /// Viewing bicycle 3 changes the material but not the stored choice, which still reads 0. The
    /// skin therefore lasts only as long as the material keeps it.
    /// </summary>
    [Fact]
    public void An_owned_skin_viewed_but_not_confirmed_stays_on_for_this_run()
    {
        var rig = OpenPage(cycles: true, balance: 0, p => p.SetString("CycleIsUnlock3", ""));   // any value owns it
        rig.Click(Bicycles + "/Item3");
        Assert.True(MenuRig.Active(Bicycles + "/Select"));
        rig.Click("Canvas/CyclePage/Back");
        Assert.Same(SkinTextures.SharedBicycleSkin(3), BicycleMaterial.MainTexture);
        Assert.Equal(0, rig.Runtime.Prefs.GetInt("CurrentSelectedCycle"));
    }

    /// <summary>
    /// The coin offer opens on top of a refused purchase. Closing it must return to the rider page
    /// with the notice cleared and the 10 coins untouched.
    /// </summary>
    [Fact]
    public void Not_enough_coins_offers_coins_and_closing_that_offer_comes_back_without_the_notice()
    {
        var rig = OpenPage(cycles: false, balance: 10);
        rig.Click(Riders + "/Item1");
        rig.Click(Riders + "/Buy");
        Assert.True(MenuRig.Active(Riders + "/NotEnough"));
        rig.Click(Riders + "/NotEnough/GetCoins");
        Assert.True(MenuRig.Active("Canvas/CoinOffer"));
        rig.Click("Canvas/CoinOffer/Card/Close");
        Assert.True(MenuRig.Active("Canvas/CharacterPage"));
        Assert.False(MenuRig.Active(Riders + "/NotEnough"));
        Assert.Equal(10, rig.Runtime.Prefs.GetInt("Score"));
    }

    /// <summary>
    /// Parent[0] is the rider stand and Parent[1] the bicycle stand; the combined object is hidden
    /// while a stand is up.
    /// </summary>
    [Fact]
    public void Each_page_shows_its_stand_and_closing_it_asks_for_a_video_every_time()
    {
        var rig = OpenPage(cycles: false, balance: 0);
        var store = StoreHandler.Instance!;
        Assert.True(store.Parent[0]!.ActiveSelf);
        Assert.False(store.CombinedObject!.ActiveSelf);
        rig.Click("Canvas/CharacterPage/Back");
        rig.Click("Canvas/StorePanel/Column/Bicycles");
        Assert.True(store.Parent[1]!.ActiveSelf);
        rig.Click("Canvas/CyclePage/Back");
        // Two pages were closed, so two lines are expected; a limit on how often the video is
        // asked for would break this.
        Assert.Equal(2, rig.Lines.Count(l => l.StartsWith("ShowRewardedVideo ")));
    }

    /// <summary>
    /// The catalogue has indexes 0 to 4, so 7 and -2 both give 0, while 4, the last valid index, is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]     // past the catalogue: the first skin, nothing thrown
    [InlineData(-2, 0)]
    [InlineData(4, 4)]
    public void A_stored_choice_outside_the_catalogue_falls_back_to_the_first_skin(int stored, int shown)
    {
        var rig = MenuRig.Start(prefs: p => { p.SetInt("CurrentSelectedCharacter", stored); p.SetInt("CurrentSelectedCycle", stored); });
        Assert.Equal(shown, StoreHandler.Instance!.CurrentCharacter);
        Assert.Same(SkinTextures.SharedRiderSkin(shown), RiderMaterial.MainTexture);
        Assert.Same(SkinTextures.SharedBicycleSkin(shown), BicycleMaterial.MainTexture);
        // An index out of range sent while running is ignored instead of reset: with 4 stored, the
        // current rider stays 4 and does not drop to 0.
        rig.Send("StoreHandler", "CustomSelectedCharacter", 9);
        Assert.Equal(shown, StoreHandler.Instance.CurrentCharacter);
        // The run collects exceptions in a list, so a fault would go unnoticed unless the list is
        // checked.
        Assert.Empty(rig.Runtime.Exceptions);
    }

    /// <summary>
    /// The stored words differ, "Unlocked" for riders and "Unlock" for bicycles, and the test pins
    /// both.
    /// </summary>
    [Fact]
    public void Unlock_all_owns_all_five_of_each()
    {
        var rig = MenuRig.Start();
        rig.Send("StoreHandler", "UnlockAllCharacter");
        rig.Send("StoreHandler", "UnlockAllCycle");
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("Unlocked", rig.Runtime.Prefs.GetString("CharacterIsUnlock" + i));
            Assert.Equal("Unlock", rig.Runtime.Prefs.GetString("CycleIsUnlock" + i));
        }
    }
}
