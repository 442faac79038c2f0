/*
 * Drives the equipment store by pointer taps and compares what the hero wears, what the store
 * lists and what the saved record holds. A test starts its own GameSession, with saved values
 * written before the scene loads when it needs them, then moves between play and store through
 * OpenStore and TapMainControl. Screen changes take time, so 62 frames are stepped before the new
 * state is relied on. The helpers look objects up in the running scene on each call, which matters
 * after Restart, when the earlier host and its objects are disposed.
 */
using System.Numerics;
using Gatehold.Character;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ui;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

/// <summary>The hero's equipment and its store, played through the pointer.</summary>
public sealed class EquipmentTests
{
    private static InventoryManager Inv(GameSession game) => game.Get<InventoryManager>();

    /// <summary>
    /// Looks the component up anew, so call it again after Restart: a hero kept from before belongs
    /// to the disposed host.
    /// </summary>
    private static CharacterItemController Hero(GameSession game) => game.GM.Character!.GetComponent<CharacterItemController>()!;

    /// <summary>The single piece on a holder, as the name of its template.</summary>
    private static string On(GameObject? holder) => Assert.Single(holder!.Transform.Children, c => !c.GameObject.IsDestroyed).GameObject.Name;

    /// <summary>
    /// Names come in child order, which lets a caller check positions such as the last entry.
    /// Destroyed children are skipped because they can still hang under the list after it is
    /// rebuilt.
    /// </summary>
    private static List<string> Listed(GameSession game) =>
        game.Scene.FindFirst<ShopController>()!.Content!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.Name).ToList();

    /// <summary>
    /// Needs the main screen on top. The tap stops play at once, but the screen is still Main at
    /// that moment; the store is current only after the 62 frames, so a tap on a store control has
    /// to wait for them.
    /// </summary>
    private static void OpenStore(GameSession game)
    {
        game.TapUi("EquipmentButton");
        Assert.False(game.GM.StartGame);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        game.Host.Step(62);
        Assert.Equal(MainScreen.EquipmentStore, game.GM.MainState.Screen());
    }

    [Fact]
    public void A_fresh_hero_wears_every_first_piece_and_the_store_lists_the_four_once_however_often_it_shows()
    {
        using var game = GameSession.Start();
        var hero = Hero(game);
        Assert.Equal(Inv(game).Weapons[0].Name, On(hero.WeaponContent));
        Assert.Equal(Inv(game).HeadItems[0].Name, On(hero.HeadItemContent));
        Assert.Equal(Inv(game).Bag[0].Name, On(hero.BagContent));
        Assert.Equal(Inv(game).Clothings[0].GetComponent<CharacterMesh>()!.Mesh.Shape, hero.ClothesContent!.Mesh);
        // Shots start from GM.Weapon, so it has to be the very object on the hero's holder and not
        // another copy of the same template.
        Assert.Same(hero.WeaponContent!.Transform.GetChild(0).GameObject, game.GM.Weapon);

        OpenStore(game);
        // The order counts: clothes, weapon, head item, bag.
        string[] first = ["Owned clothes 0", "Owned weapon 0", "Owned head item 0", "Owned bag 0"];
        Assert.Equal(first, Listed(game));
        var shop = game.Scene.FindFirst<ShopController>()!;
        Assert.Equal("item.weapon.0", shop.Weapon!.Icon);
        Assert.Equal("item.clothes.0", shop.Clothes!.Icon);

        // Leaving mirrors entering: the screen is Main right after the tap, while StartGame stays
        // false until the frames have passed.
        game.TapMainControl();
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.False(game.GM.StartGame);
        game.Host.Step(62);
        Assert.True(game.GM.StartGame);
        Assert.True(Vector3.Distance(new Vector3(0.13f, 0.13f, -1.7f), game.GM.Character!.Transform.Position) < 1e-4f);

        // A second opening would reveal a list that is added to without being emptied: it would
        // hold eight names instead of four.
        OpenStore(game);
        Assert.Equal(first, Listed(game));
    }

    [Fact]
    public void A_piece_bought_for_diamonds_is_owned_and_worn_an_owned_one_is_worn_by_a_tap_and_both_last_a_restart()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALDIAMOND, 50f));
        OpenStore(game);

        // 80 diamonds is more than we have: nothing changes, and the toast says why.
        game.TapUi("Buy weapon 3");
        Assert.Equal(50f, game.Prefs.GetTotalDiamond());
        Assert.Equal(0, game.Prefs.LoadPlayer().WeaponID);
        Assert.Equal(Texts.InEnglish(Gatehold.Flow.HudToast.NotEnoughDiamonds), (string?)game.Host.BuildReport()["toast"]!["text"]);
        Assert.Contains(Texts.InEnglish(Gatehold.Flow.HudToast.NotEnoughDiamonds), Gatehold.Platform.Ui.ScreenReader.Read(game.Scene).Texts.Select(static t => t.Text));

        // The price is 40: 50 diamonds become 10. One tap both adds the piece to the owned list
        // and puts it on, so the balance, the worn ID and the owned record are checked together.
        game.TapUi("Buy weapon 2");
        Assert.Equal(10f, game.Prefs.GetTotalDiamond());
        Assert.Equal(2, game.Prefs.LoadPlayer().WeaponID);
        Assert.Contains(game.Prefs.LoadMyItems().MyItems, i => i.ItemType == ItemType.Weapon && i.ItemId == 2);
        // A new piece joins at the end of the owned list, after the four first pieces.
        Assert.Equal("Owned weapon 2", Listed(game)[^1]);
        Assert.Equal("item.weapon.2", game.Scene.FindFirst<ShopController>()!.Weapon!.Icon);

        // With 10 diamonds left neither tap buys: the balance stays at 10 and the worn clothes
        // stay at 0.
        game.TapUi("Buy head item 1");
        Assert.Equal(10f, game.Prefs.GetTotalDiamond());
        game.TapUi("Buy clothes 1");
        Assert.Equal(0, game.Prefs.LoadPlayer().ClothesID);

        // The new weapon fires the hero's shot.
        var hero = Hero(game);
        Assert.Equal(Inv(game).Weapons[2].Name, On(hero.WeaponContent));
        // Takes the last living child, since the replaced weapon may still be among the children,
        // marked as destroyed.
        Assert.Same(hero.WeaponContent!.Transform.Children.Last(c => !c.GameObject.IsDestroyed).GameObject, game.GM.Weapon);
        game.TapMainControl();
        game.Host.Step(62);
        game.GM.SpawnBulletForCharacter();
        // Single also demands that no other bullet is active. No frame is stepped between the shot
        // and the comparison, so the bullet has not moved and its position can equal the weapon's
        // exactly.
        var bullet = game.Scene.FindAll<Bullet>().Single(b => b.GameObject.ActiveInHierarchy);
        Assert.Equal(game.GM.Weapon!.Transform.Position, bullet.Transform.Position);

        // Wear the first weapon again from the owned list, then the bought one from the store.
        OpenStore(game);
        game.TapUi("Owned weapon 0");
        Assert.Equal(0, game.Prefs.LoadPlayer().WeaponID);
        game.TapUi("Owned bag 0");
        // Weapon 2 is owned by now, so its store button only puts it on: the balance is still 10,
        // where a second sale would need 40.
        game.TapUi("Buy weapon 2");
        Assert.Equal(2, game.Prefs.LoadPlayer().WeaponID);
        Assert.Equal(10f, game.Prefs.GetTotalDiamond());

        game.Restart();
        Assert.Equal(Inv(game).Weapons[2].Name, On(Hero(game).WeaponContent));
        Assert.True(Inv(game).Owns(ItemType.Weapon, 2));
    }

    /// <summary>
    /// The numbers after the two JSON texts are the expected weapon, head item, bag and clothes.
    /// Only the bad field falls back: in the first row weapon 9 becomes 0 while head item 2, bag 3
    /// and clothes 1 are kept. A null text leaves that record unwritten.
    /// </summary>
    [Theory]
    [InlineData("{\"clothesID\":1,\"weaponID\":9,\"maskID\":2,\"bagID\":3}", null, 0, 2, 3, 1, "weapon 9")]
    [InlineData("{\"clothesID\":0,\"weaponID\":1,\"maskID\":-1,\"bagID\":1}", null, 1, 0, 1, 0, "head item -1")]
    [InlineData("not json {", null, 0, 0, 0, 0, "cannot be read")]
    [InlineData(null, "{\"myItems\":[]}", 0, 0, 0, 0, "is empty")]
    [InlineData(null, "{\"myItems\":[{\"ItemId\":7,\"itemType\":1},{\"ItemId\":1,\"itemType\":9},{\"ItemId\":2,\"itemType\":3}]}", 0, 0, 0, 0, "do not exist")]
    [InlineData(null, "[[[", 0, 0, 0, 0, "cannot be read")]
    public void A_saved_record_naming_what_does_not_exist_wears_the_first_piece_of_that_kind_and_says_so_once(
        string? worn, string? owned, int weapon, int head, int bag, int clothes, string logged)
    {
        using var game = GameSession.Start(s =>
        {
            if (worn != null)
            {
                s.SetString(PlayerPreferences.PROFILE_DATAS, worn);
            }

            if (owned != null)
            {
                s.SetString(PlayerPreferences.MY_ITEMS_DATAS, owned);
            }
        });
        // The store is shown twice so that a warning repeated on a later reading would appear in
        // the log again and fail the Single check below.
        OpenStore(game);
        game.TapMainControl();
        game.Host.Step(62);
        OpenStore(game);

        var w = Inv(game).Worn();
        Assert.Equal((weapon, head, bag, clothes), (w.WeaponID, w.MaskID, w.BagID, w.ClothesID));
        var hero = Hero(game);
        Assert.Equal(Inv(game).Weapons[weapon].Name, On(hero.WeaponContent));
        Assert.Equal(Inv(game).HeadItems[head].Name, On(hero.HeadItemContent));

        // Every first piece is owned and listed once; a known piece of the saved list stays.
        var listed = Listed(game);
        Assert.Equal(listed.Distinct().Count(), listed.Count);
        Assert.Contains("Owned weapon 0", listed);
        // True for one row only, the one that mixes two unknown pieces with a real one: dropping
        // the unknown ones must not drop bag 2.
        if (owned?.Contains("\"ItemId\":2,\"itemType\":3") == true)
        {
            Assert.Contains("Owned bag 2", listed);
        }

        Assert.Single(game.Scene.Log.Tail, l => l.Contains(logged, StringComparison.Ordinal));
        if (logged == "cannot be read")
        {
            // Text that cannot be parsed is kept word for word under the record's key plus a
            // suffix, so falling back to first pieces does not lose the player's data. The key
            // follows whichever record the row supplied.
            var key = (worn != null ? PlayerPreferences.PROFILE_DATAS : PlayerPreferences.MY_ITEMS_DATAS) + PlayerPreferences.UnreadableSuffix;
            Assert.Equal(worn ?? owned, game.Scene.Context.Prefs.GetString(key, string.Empty));
        }

        Assert.Equal(0, game.Host.Exceptions);
    }
}
