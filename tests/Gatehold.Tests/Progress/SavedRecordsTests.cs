/*
 * Checks the board and equipment records that PlayerPreferences keeps as JSON texts: their exact
 * form, their defaults and what happens to damaged ones. Saving goes from a record, or from the
 * bytes of a BoardSaveWriter, to a text in the store, and loading goes back the same way. A text
 * that cannot be used is copied under a second key, and the player gets defaults or no board.
 * SavedBoard.Usable then drops entries that do not fit the present board. The tests share the
 * store and the log as the places to look.
 */
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Progress;

namespace Gatehold.Tests.Progress;

public sealed class SavedRecordsTests : IDisposable
{
    /// <summary>
    /// Fixes the member names, their order and the lack of spaces. A change to any of them in the
    /// record classes fails the comparison.
    /// </summary>
    private const string BoardText =
        "{\"slotses\":[{\"slotId\":0,\"turretId\":1,\"isLock\":false},{\"slotId\":1,\"turretId\":-1,\"isLock\":true},{\"slotId\":2,\"turretId\":-1,\"isLock\":false}]," +
        "\"activeSlotses\":[{\"slotId\":0,\"turretId\":-1,\"isLock\":false}]}";

    private readonly MemoryPreferenceStore store = new();
    private readonly GameLog log = new(null, console: false);
    private readonly PlayerPreferences prefs;

    public SavedRecordsTests() => prefs = new PlayerPreferences(store, log);

    public void Dispose()
    {
        store.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_board_record_is_written_byte_for_byte_and_read_back()
    {
        var board = new TurretData();
        board.Slotses.Add(new Slots { SlotId = 0, TurretId = 1, IsLock = false });
        board.Slotses.Add(new Slots { SlotId = 1, TurretId = -1, IsLock = true });
        board.Slotses.Add(new Slots { SlotId = 2, TurretId = -1, IsLock = false });
        board.ActiveSlotses.Add(new ActiveSlots { SlotId = 0, TurretId = -1, IsLock = false });
        // The key first holds an int, so the save has to replace a value of another class with the
        // text.
        store.SetInt("TURRETS", 5);

        prefs.Save(board);
        Assert.Equal(BoardText, store.GetString("TURRETS"));

        var back = prefs.Load()!;
        Assert.Equal([(0, 1, false), (1, -1, true), (2, -1, false)], back.Slotses.Select(s => (s.SlotId, s.TurretId, s.IsLock)));
        Assert.Equal((0, -1, false), (back.ActiveSlotses[0].SlotId, back.ActiveSlotses[0].TurretId, back.ActiveSlotses[0].IsLock));
    }

    /// <summary>The board's writer gives the records' bytes exactly (the player's saves), however often it is reused.</summary>
    [Fact]
    public void The_board_writer_gives_the_records_bytes_for_any_board_and_is_saved_as_that_text()
    {
        // Indexed by board, then storage slots (0) or active slots (1), then slot. The sizes grow
        // and shrink, so bytes left over from a longer board would show in the last, short one.
        var boards = new (int TurretId, bool Locked)[][][]
        {
            [[], []],
            [[(1, false), (-1, true), (-1, false)], [(-1, false)]],
            [[(11, false), (0, false), (-1, true), (-1, true), (5, false), (-1, false)], [(3, false), (-1, true), (7, false), (-1, false)]],
            [[(-1, false)], []],
        };
        // One writer serves all the boards. Its calls have a fixed order: Begin, the storage
        // slots, StartActiveSlots, the active slots, End.
        var writer = new BoardSaveWriter();
        foreach (var board in boards)
        {
            var record = new TurretData();
            writer.Begin();
            for (var i = 0; i < board[0].Length; i++)
            {
                record.Slotses.Add(new Slots { SlotId = i, TurretId = board[0][i].TurretId, IsLock = board[0][i].Locked });
                writer.Slot(i, board[0][i].TurretId, board[0][i].Locked);
            }

            writer.StartActiveSlots();
            for (var i = 0; i < board[1].Length; i++)
            {
                record.ActiveSlotses.Add(new ActiveSlots { SlotId = i, TurretId = board[1][i].TurretId, IsLock = board[1][i].Locked });
                writer.Slot(i, board[1][i].TurretId, board[1][i].Locked);
            }

            // The ordinary JSON writer gives the expected text, so the two ways of saving a board
            // cannot drift apart unnoticed.
            var expected = SavedRecordsJson.Write(record);
            var bytes = writer.End();
            Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(bytes));
            // The bytes are compared and saved before the next Begin reuses the writer.
            prefs.SaveBoard(bytes);
            Assert.Equal(expected, store.GetString("TURRETS"));
        }
    }

    /// <summary>
    /// Members with value 0 are written too, and ItemType.Bag is stored as 3. Reordering that enum
    /// would change the meaning of saved items.
    /// </summary>
    [Fact]
    public void Equipment_records_are_written_in_member_order_with_the_kind_as_a_number()
    {
        prefs.SavePlayer(new PlayerData { WeaponID = 3 });
        Assert.Equal("{\"clothesID\":0,\"weaponID\":3,\"maskID\":0,\"bagID\":0}", store.GetString("PROFILE_DATAS"));

        var items = new MyItemsData();
        items.MyItems.Add(new MyItem { ItemId = 4, ItemType = ItemType.Bag });
        prefs.SaveMyItems(items);
        Assert.Equal("{\"myItems\":[{\"ItemId\":4,\"itemType\":3}]}", store.GetString("MY_ITEMS_DATAS"));
    }

    [Fact]
    public void A_fresh_install_has_no_board_and_default_equipment()
    {
        Assert.Null(prefs.Load());
        // Tail is a list of lines, so this looks for a line that is exactly this text, not one
        // that contains it.
        Assert.Contains("NOT FOUND", log.Tail);

        var player = prefs.LoadPlayer();
        Assert.Equal((0, 0, 0, 0), (player.ClothesID, player.WeaponID, player.MaskID, player.BagID));

        var items = prefs.LoadMyItems().MyItems;
        // The default is one item of each kind with id 0, not an empty list.
        Assert.Equal(
            [(0, ItemType.Clothes), (0, ItemType.Weapon), (0, ItemType.Mask), (0, ItemType.Bag)],
            items.Select(i => (i.ItemId, i.ItemType)));
        // Loading defaults must not store them.
        Assert.False(store.HasKey("PROFILE_DATAS"));
    }

    [Fact]
    public void Saved_equipment_comes_back()
    {
        prefs.SavePlayer(new PlayerData { WeaponID = 3 });
        var player = prefs.LoadPlayer();
        Assert.Equal((0, 3, 0, 0), (player.ClothesID, player.WeaponID, player.MaskID, player.BagID));
    }

    [Fact]
    public void Reading_takes_any_member_order_skips_unknown_members_and_defaults_absent_ones()
    {
        store.SetString("PROFILE_DATAS", "{\"bagID\":2,\"extra\":{\"a\":[1,2]},\"clothesID\":1}");
        var player = prefs.LoadPlayer();
        Assert.Equal((1, 0, 0, 2), (player.ClothesID, player.WeaponID, player.MaskID, player.BagID));

        // The absent turretId becomes 0, which is a turret number and not the -1 of an empty slot.
        store.SetString("TURRETS", "{\"activeSlotses\":[{\"isLock\":true,\"slotId\":3}],\"version\":2}");
        var board = prefs.Load()!;
        Assert.Empty(board.Slotses);
        Assert.Equal((3, 0, true), (board.ActiveSlotses[0].SlotId, board.ActiveSlotses[0].TurretId, board.ActiveSlotses[0].IsLock));

        // A null list is read as an empty one, and a null entry is dropped, so callers need no
        // null checks inside a loaded board.
        store.SetString("TURRETS", "{\"slotses\":null,\"activeSlotses\":[null]}");
        board = prefs.Load()!;
        Assert.Empty(board.Slotses);
        Assert.Empty(board.ActiveSlotses);
    }

    /// <summary>
    /// The second text is valid JSON with a wrong type, and it still costs the whole record. Both
    /// loaders run for each row; the one whose key is absent simply gives its defaults.
    /// </summary>
    [Theory]
    [InlineData("PROFILE_DATAS", "not json at all")]
    [InlineData("PROFILE_DATAS", "{\"weaponID\":\"three\"}")]
    [InlineData("MY_ITEMS_DATAS", "[1,2")]
    public void Unreadable_equipment_texts_give_the_defaults_and_are_kept_aside(string key, string text)
    {
        store.SetString(key, text);
        Assert.Equal(0, prefs.LoadPlayer().WeaponID);
        Assert.Equal(4, prefs.LoadMyItems().MyItems.Count);
        Assert.Equal(text, store.GetString(key + ".unreadable"));
        // Loading leaves the damaged text under its own key as well, so nothing is lost before the
        // next save.
        Assert.Equal(text, store.GetString(key));
    }

    [Fact]
    public void An_unreadable_board_starts_empty_logs_once_and_is_kept_for_recovery()
    {
        store.SetString("TURRETS", "{\"slotses\":[{\"slotId\":0,");
        Assert.Null(prefs.Load());
        // One damaged load must give one line, not a line for each stage that fails.
        Assert.Equal(1, log.Tail.Count(l => l.StartsWith("TURRETS:", StringComparison.Ordinal)));
        Assert.Equal("{\"slotses\":[{\"slotId\":0,", store.GetString("TURRETS.unreadable"));

        // The next save replaces the board; the unreadable text stays aside.
        prefs.Save(new TurretData());
        Assert.NotNull(prefs.Load());
        Assert.Equal("{\"slotses\":[{\"slotId\":0,", store.GetString("TURRETS.unreadable"));
    }

    [Fact]
    public void A_board_stored_as_a_number_is_no_board()
    {
        // The key exists but holds no text, so the loader reports that in the log instead of
        // treating it as a fresh install.
        store.SetFloat("TURRETS", 1f);
        Assert.Null(prefs.Load());
        Assert.True(log.Contains("TURRETS: holds a number"));
    }

    [Fact]
    public void Board_entries_outside_the_present_board_are_skipped_with_a_line()
    {
        // With 4 storage slots, 2 active slots and 7 turrets, slots must lie in 0 to 3 or 0 to 1
        // and turrets in -1 to 6. Slot 9, turret 7, turret -2 and active slot -1 break this, which
        // makes the 4 that do not fit.
        var board = new TurretData();
        board.Slotses.Add(new Slots { SlotId = 0, TurretId = 2 });
        board.Slotses.Add(new Slots { SlotId = 9, TurretId = 0 });
        board.Slotses.Add(new Slots { SlotId = 1, TurretId = 7 });
        board.Slotses.Add(new Slots { SlotId = 2, TurretId = -2 });
        // Repeats storage slot 0 with a valid turret. The first entry wins, so turret 2 stays and
        // this one is the 1 counted as already restored.
        board.Slotses.Add(new Slots { SlotId = 0, TurretId = 1 });
        board.Slotses.Add(new Slots { SlotId = 3, TurretId = -1, IsLock = true });
        board.ActiveSlotses.Add(new ActiveSlots { SlotId = -1, TurretId = 0 });
        board.ActiveSlotses.Add(new ActiveSlots { SlotId = 1, TurretId = 6 });

        var usable = SavedBoard.Usable(board, slotCount: 4, activeSlotCount: 2, turretCount: 7, log);

        Assert.Equal([(0, 2), (3, -1)], usable.Slotses.Select(s => (s.SlotId, s.TurretId)));
        Assert.Equal([(1, 6)], usable.ActiveSlotses.Select(s => (s.SlotId, s.TurretId)));
        // All the skipped entries are summed up in a single line, so a badly damaged board cannot
        // flood the log.
        var line = Assert.Single(log.Tail, l => l.StartsWith("TURRETS: skipped", StringComparison.Ordinal));
        Assert.Contains("skipped 5 saved entries: 1 for a slot already restored (the first: storage slot 0); 4 that do not fit", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_board_text_bigger_than_any_board_is_kept_aside_unread()
    {
        var entry = "{\"slotId\":0,\"turretId\":1,\"isLock\":false},";
        // Integer division rounds down, so one entry more makes the entries alone longer than
        // MaxBoardChars, whatever that limit is.
        var text = "{\"slotses\":[" + string.Concat(Enumerable.Repeat(entry, (PlayerPreferences.MaxBoardChars / entry.Length) + 1)) + "],\"activeSlotses\":[]}";
        store.SetString("TURRETS", text);
        Assert.Null(prefs.Load());
        Assert.Equal(text, store.GetString("TURRETS.unreadable"));
        // The line tells a refusal by size apart from a text that failed to parse, as both give
        // null and a copy set aside.
        Assert.Single(log.Tail, l => l.Contains("more than any board needs", StringComparison.Ordinal));
    }
}
