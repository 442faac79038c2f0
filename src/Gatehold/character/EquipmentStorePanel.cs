/*
 * Builds the hero's equipment screen in code and hands its parts to a ShopController placed on the
 * panel. Build lays out a top bar, a column of worn pieces and a lower sheet, and stores in the
 * controller the diamond amount, the worn icons, the owned list's holder and the store cells.
 * OwnedEntry goes to the controller as a factory, while a tap on a store cell reaches it through
 * Choose. BuildHudControl is a separate entry point: it adds the HUD button that opens the screen,
 * and the HUD's left column must exist before it runs.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Character;

/// <summary>
/// Screen 11: the hero stands before the camera in the middle with the four worn pieces beside it;
/// below it the owned pieces, the store of every piece by kind, and the close control.
/// </summary>
public static class EquipmentStorePanel
{
    private static readonly Vector4 Slot = Rgb(0.98f, 0.95f, 0.88f, 0.92f);
    private static readonly Vector4 Cell = Rgb(1f, 1f, 1f, 0.95f);

    public static void Build(PanelKit kit)
    {
        var gm = kit.Gm;
        var panel = PanelScreens.Screen(kit.Main, MainScreen.EquipmentStore, "EquipmentStore", pauses: false);
        var t = panel.Transform;
        // Added before the widgets because the code below fills its fields and the store cells'
        // tap handlers capture this instance.
        var shop = panel.GameObject.AddComponent<ShopController>();

        // The top: the title and the diamonds; the worn pieces stand in a column beside the hero.
        var top = Ui.Image(t, "Top", HudPanel, ImageShape.Rectangle);
        top.Rect!.Place(Top, Vector2.Zero, new Vector2(1080f, 100f), new Vector2(0.5f, 1f));
        top.BlocksPointer = true;
        Words.Local(Ui.Text(top.Transform, "Title", "YOUR HERO", 52f, White), "hero.title").Rect!.Place(Center, Vector2.Zero, new Vector2(600f, 70f));
        var wallet = Ui.Row(top.Transform, "Diamonds", 10f);
        wallet.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(240f, 70f), new Vector2(1f, 0.5f));
        wallet.Justify = StackAlign.End;
        DiamondIcon(wallet.Transform).Rect!.SizeDelta = new Vector2(50f, 50f);
        shop.Diamonds = Ui.Text(wallet.Transform, "Amount", "0", 44f, White, TextAlign.Right);
        shop.Diamonds.Rect!.SizeDelta = new Vector2(160f, 60f);
        wallet.Arrange();

        var worn = Ui.Column(t, "Worn", 16f);
        // The column starts 20 units below the 100-high bar. Four tiles of 160 with three gaps of
        // 16 take 688 of its 700 units, so a fifth tile would not fit.
        worn.GetComponent<UiRect>()!.Place(TopRight, new Vector2(-30f, -120f), new Vector2(180f, 700f), new Vector2(1f, 1f));
        shop.Weapon = WornSlot(worn.Transform, "WEAPON", "hero.weapon");
        shop.HeadItem = WornSlot(worn.Transform, "HEAD", "hero.head");
        shop.Bag = WornSlot(worn.Transform, "BAG", "hero.bag");
        shop.Clothes = WornSlot(worn.Transform, "CLOTHES", "hero.clothes");
        worn.Arrange();

        // The bottom: owned pieces, every piece for sale, close.
        var bottom = Ui.Image(t, "Bottom", Cream, ImageShape.Rectangle);
        bottom.Rect!.Place(Bottom, Vector2.Zero, new Vector2(1080f, 1090f), new Vector2(0.5f, 0f));
        bottom.BlocksPointer = true;
        Words.Local(Ui.Text(bottom.Transform, "OwnedTitle", "OWNED  (tap to wear)", 36f, Ink, TextAlign.Left), "hero.owned").Rect!
            .Place(TopLeft, new Vector2(50f, -20f), new Vector2(900f, 50f), new Vector2(0f, 1f));
        // Spans -80 to -320, ending 10 units above the store title at -330; a taller holder would
        // run into that title.
        var content = Ui.Rect(bottom.Transform, "Content").Place(TopLeft, new Vector2(50f, -80f), new Vector2(980f, 240f), new Vector2(0f, 1f));
        shop.Content = content.GameObject;
        // Passed as a method, not called here, so the controller can make a new tile whenever it
        // needs one.
        shop.MakeEntry = OwnedEntry;

        Words.Local(Ui.Text(bottom.Transform, "StoreTitle", "STORE  (diamonds)", 36f, Ink, TextAlign.Left), "hero.store").Rect!
            .Place(TopLeft, new Vector2(50f, -330f), new Vector2(900f, 50f), new Vector2(0f, 1f));
        var inv = kit.Scene.FindFirst<InventoryManager>();
        var kinds = InventoryManager.Kinds;
        for (var row = 0; row < kinds.Length; row++)
        {
            // With no inventory in the scene the count is 0: the screen is still built, only
            // without store cells.
            var count = inv?.Templates(kinds[row]).Length ?? 0;
            // Four cells fill the width: the last starts at 50 + 3 * 250 = 800 and ends at 1030 of
            // 1080. A kind's templates from index 4 on get no cell.
            for (var i = 0; i < count && i < 4; i++)
            {
                // Rows are 140 apart and cells 125 high. Row 3 starts at -810 and ends at -935,
                // just above the close button's top edge at -940 (1090 less 150), so a fifth row
                // would overlap the button.
                shop.Cells.Add(StoreCellAt(bottom.Transform, shop, kinds[row], i, new Vector2(50f + (i * 250f), -390f - (row * 140f))));
            }
        }

        var close = Words.Local(Button(bottom.Transform, "CloseButton", "CLOSE", Red, new Vector2(360f, 110f)), "common.close");
        close.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 40f), new Vector2(360f, 110f), new Vector2(0.5f, 0f));
        close.OnClick.AddListener(gm.CloseEquipmentStore);
        panel.MainControl = close;
    }

    /// <summary>
    /// Returns the icon inside the tile, not the tile itself, so the controller's worn fields point
    /// at the image to change.
    /// </summary>
    private static UiImage WornSlot(Transform row, string label, string key)
    {
        var slot = Ui.Image(row, label + "Slot", Slot);
        slot.Rect!.SizeDelta = new Vector2(180f, 160f);
        var icon = Ui.Image(slot.Transform, "Icon", White, ImageShape.Invisible);
        icon.Rect!.Place(Top, new Vector2(0f, -6f), new Vector2(104f, 104f), new Vector2(0.5f, 1f));
        Words.Local(Ui.Text(slot.Transform, "Label", label, 32f, Ink), key).Rect!.Place(Bottom, new Vector2(0f, 8f), new Vector2(176f, 40f), new Vector2(0.5f, 0f));
        return icon;
    }

    /// <summary>An owned-list entry: a tappable tile with the piece's icon.</summary>
    private static GameObject OwnedEntry()
    {
        var root = new GameObject("InventoryItem");
        var rect = root.AddComponent<UiRect>();
        // Anchors and pivot all sit at the top left, so a position given to the tile later counts
        // from its holder's top left corner. Parent, position and icon are not set here.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(110f, 110f);
        var back = root.AddComponent<UiImage>();
        back.Color = Rgb(0.9f, 0.86f, 0.76f);
        root.AddComponent<UiButton>();
        var iconObj = new GameObject("Icon");
        iconObj.Transform.SetParent(root.Transform, worldPositionStays: false);
        iconObj.AddComponent<UiRect>().Stretch(10f);
        var icon = iconObj.AddComponent<UiImage>();
        icon.Shape = ImageShape.Invisible;
        root.AddComponent<InventoryItem>().Image = icon;
        return root;
    }

    private static StoreCell StoreCellAt(Transform parent, ShopController shop, ItemType kind, int index, Vector2 at)
    {
        var b = Ui.Button(parent, $"Buy {InventoryManager.Name(kind)} {index}", string.Empty, Cell, 36f);
        b.GetComponent<UiRect>()!.Place(TopLeft, at, new Vector2(230f, 125f), new Vector2(0f, 1f));
        var cell = b.GameObject.AddComponent<StoreCell>();
        cell.Kind = kind;
        cell.ItemId = index;
        cell.Button = b;
        cell.Icon = Ui.Image(b.Transform, "Icon", White, ImageShape.Invisible);
        cell.Icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(105f, 105f), new Vector2(0f, 0.5f));
        cell.PriceIcon = DiamondIcon(b.Transform);
        cell.PriceIcon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        // Reuses the button's own label, created with empty text, as the text beside the diamond.
        // Across the cell the icon takes 10 to 115, the diamond 125 to 155 and the label 160 to
        // 230, the cell's full width.
        cell.Label = Words.Fitted(Ui.LabelOf(b.GameObject)!);
        cell.Label.Align = TextAlign.Left;
        cell.Label.Color = Ink;
        cell.Label.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(70f, 50f), new Vector2(0f, 0.5f));
        // The handler captures this call's own parameters, so each cell keeps its kind and index.
        // Written inside Build's loop it would share the loop variable, and every cell would pass
        // its final value.
        b.OnClick.AddListener(() => shop.Choose(kind, index));
        return cell;
    }

    /// <summary>The HUD's hero control, on the left under the other round controls.</summary>
    public static void BuildHudControl(PanelKit kit, HudView hud)
    {
        // The last of the controls down the left edge.
        var b = Words.Local(Ui.Button(hud.LeftColumn!.Transform, "EquipmentButton", "HERO", Rgb(0.2f, 0.42f, 0.7f), 32f), "hud.hero");
        b.GetComponent<UiRect>()!.SizeDelta = new Vector2(Gatehold.Shell.ShellHud.Size, Gatehold.Shell.ShellHud.Size);
        var label = Ui.LabelOf(b.GameObject)!;
        label.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(120f, 40f), new Vector2(0.5f, 0f));
        var icon = Ui.Image(b.Transform, "Icon", White, ImageShape.Invisible);
        icon.Icon = "hero";
        icon.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(76f, 76f), new Vector2(0.5f, 1f));
        b.OnClick.AddListener(kit.Gm.OpenEquipmentStore);
        hud.EquipmentButton = b;
        // Runs after the button has its size and place in the column, so the new control is part
        // of the layout.
        hud.LeftColumn.Arrange();
    }
}
