/*
 * Fits the turret store into the inner panel of the HUD's shop. Build rewords the panel's empty
 * note, registers the row template with the scene's factories, lays out a scroll view and hands
 * its column, the pictures and the note to a new TurretStoreManager. From then on the manager asks
 * the factory for rows as it needs them, and a row's ShopItem fills the parts that RowTemplate
 * wired to it.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Rewards;

/// <summary>The turret store's content in its bottom panel: a scrolling list of rows, one per level,
/// each a copy of the "shopItem" template.</summary>
public static class TurretStorePanel
{
    public const float RowWidth = 980f;
    public const float RowHeight = 150f;

    public static void Build(PanelKit kit, HudView _)
    {
        // The HUD, its ShopContent and that object's BottomPanel must exist by now; if one is
        // missing, neither the row factory nor the store is set up.
        if (kit.Gm.Hud?.ShopContent?.GetComponent<BottomPanel>()?.Inner is not { } inner)
        {
            return;
        }

        // Until a merge makes level 2 there is nothing older to sell: the panel says how to get there.
        var empty = inner.FindChild("Soon");
        if (empty?.GetComponent<UiText>() is { } note)
        {
            note.Text = "Merge two turrets to make a new level:\nolder levels are sold here.";
            Words.Local(note, "store.empty");
            note.Rect!.Place(Bottom, new Vector2(0f, 480f), new Vector2(900f, 140f));
        }

        // Registers the method, not a finished row: TakeRow calls it through the factories when no
        // kept row is left. Without this name, TurretStoreManager.Init shows only the empty note.
        kit.Scene.Factories.Add(TurretStoreManager.RowTemplate, RowTemplate);

        var view = Ui.Rect(inner.Transform, "StoreList").Place(Bottom, new Vector2(0f, 240f), new Vector2(RowWidth + 20f, 530f), new Vector2(0.5f, 0f));
        var scroll = view.GameObject.AddComponent<UiScrollView>();
        // The manager shows at most seven rows (levels H - 7 to H - 1). At 150 each they need 1050
        // units before any gaps, about twice the view's 530, hence the scrolling.
        var content = Ui.Column(view.Transform, "content", 12f);
        content.Padding = 6f;
        content.GetComponent<UiRect>()!.Place(Top, Vector2.Zero, new Vector2(RowWidth + 20f, 530f), new Vector2(0.5f, 1f));
        scroll.Content = content.GetComponent<UiRect>();

        var store = inner.AddComponent<TurretStoreManager>();
        store.Content = content.GameObject;
        store.EmptyNote = empty;
        store.Scroll = scroll;
        // One entry more than there are levels, because ShopItem.Init indexes by the level itself
        // and skips a level that is not below the array's length.
        var pictures = new Picture[TurretCatalog.Levels + 1];
        pictures[0] = new Picture("turret0", White);
        for (var level = 1; level <= TurretCatalog.Levels; level++)
        {
            // Each level's own model, drawn into a picture once by the window.
            pictures[level] = new Picture(TurretCatalog.PictureName(level), White);
        }

        store.TurretImages = pictures;
    }

    /// <summary>The row template: picture, level and damage, and the three offer buttons at one place.</summary>
    private static GameObject RowTemplate()
    {
        var root = new GameObject(TurretStoreManager.RowTemplate);
        var back = root.AddComponent<UiImage>();
        back.Color = Rgb(1f, 1f, 1f, 0.8f);
        root.AddComponent<UiRect>().SizeDelta = new Vector2(RowWidth, RowHeight);

        var frame = Ui.Image(root.Transform, "PictureBack", Rgb(0.86f, 0.88f, 0.92f));
        frame.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(126f, 126f), new Vector2(0f, 0.5f));
        var picture = Ui.Image(frame.Transform, "turretImage", White, ImageShape.Invisible);
        picture.Rect!.Stretch(8f);

        var level = Words.Fitted(Ui.Text(root.Transform, "leveltext", "Level 1", 44f, Ink, TextAlign.Left));
        level.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(166f, 24f), new Vector2(420f, 56f), new Vector2(0f, 0.5f));
        var dps = Ui.Text(root.Transform, "dps", "DPS:0", 32f, Rgb(0.75f, 0.3f, 0.2f), TextAlign.Left);
        dps.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(166f, -30f), new Vector2(420f, 44f), new Vector2(0f, 0.5f));

        // All three offers are placed on the same spot; ShopItem.ChangeButton leaves at most one
        // of them active.
        var coin = Offer(root.Transform, "CoinButton", Rgb(0.95f, 0.62f, 0.15f), "coin");
        var ad = Offer(root.Transform, "AdButton", Blue, "play");
        Ui.LabelOf(ad)!.Text = ShopItem.NoAdText;
        Words.Fitted(Ui.LabelOf(ad)!);
        var diamond = Offer(root.Transform, "DiamondButton", Rgb(0.25f, 0.7f, 0.9f), "diamond");

        var item = root.AddComponent<ShopItem>();
        item.TurretImage = picture;
        item.Dps = dps;
        item.LevelText = level;
        // The order is a contract: ShopItem addresses the buttons by index, 0 for coins, 1 for the
        // ad and 2 for diamonds.
        item.Buttons = [coin, ad, diamond];
        return root;
    }

    /// <summary>An offer button: its label (the price, first child) and an icon of what it costs.</summary>
    private static GameObject Offer(Transform row, string name, Vector4 color, string icon)
    {
        var button = Ui.Button(row, name, string.Empty, color, 40f);
        button.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(300f, 116f), new Vector2(1f, 0.5f));
        var label = Ui.LabelOf(button.GameObject)!;
        label.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(210f, 60f), new Vector2(1f, 0.5f));
        // Must come after the label: ShopItem.PriceLabel takes child 0 as the price text, so an
        // icon in front of it would leave the price unwritten.
        var mark = Ui.Image(button.Transform, "Icon", White, ImageShape.Invisible);
        mark.Icon = icon;
        mark.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(56f, 56f));
        return button.GameObject;
    }
}
