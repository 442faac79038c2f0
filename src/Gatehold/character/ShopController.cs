using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Character;

/// <summary>
/// The equipment store (screen 11): the icons of the worn pieces, the list of owned pieces (a tap wears
/// one) and every piece with its price (a tap buys one not owned for diamonds and wears it). Everything
/// shown is filled again from the saved records each time the store shows and after each choice.
/// </summary>
public sealed class ShopController : Component
{
    /// <summary>Holder of the owned-items list entries.</summary>
    public GameObject? Content;

    /// <summary>One list entry; carries an <see cref="InventoryItem"/>.</summary>
    /// <summary>Builds an owned piece's entry.</summary>
    public Func<GameObject>? MakeEntry;

    public UiImage? Clothes;
    public UiImage? Weapon;
    public UiImage? HeadItem;
    public UiImage? Bag;

    public UiText? Diamonds;

    /// <summary>Entries per row of the owned list and their pitch in canvas units.</summary>
    public int PerRow = 8;

    public float Pitch = 122f;

    /// <summary>The store's cells, one per piece.</summary>
    public List<StoreCell> Cells = new();

    protected override void OnShow() => Refresh();

    public void Refresh()
    {
        SetMyItems();
        SpawnMyItem();
        SetCells();
    }

    /// <summary>The icons of the worn clothes, weapon, head item and bag.</summary>
    public void SetMyItems()
    {
        var inv = GetService<InventoryManager>();
        if (inv == null)
        {
            return;
        }

        var w = inv.Worn();
        Picture(Clothes, inv.Item(ItemType.Clothes, w.ClothesID));
        Picture(Weapon, inv.Item(ItemType.Weapon, w.WeaponID));
        Picture(HeadItem, inv.Item(ItemType.Mask, w.MaskID));
        Picture(Bag, inv.Item(ItemType.Bag, w.BagID));
    }

    /// <summary>One entry per owned piece, in the saved order. An entry is made once and filled again at each
    /// showing (more are made only when more pieces are owned than ever before); one left over is hidden.</summary>
    public void SpawnMyItem()
    {
        var inv = GetService<InventoryManager>();
        if (inv == null || Content == null || MakeEntry == null)
        {
            return;
        }

        DropStrangers();
        var owned = inv.Owned();
        for (var i = 0; i < owned.Count; i++)
        {
            var item = owned[i];
            var entry = TakeEntry(i, item.ItemType, item.ItemId, out var isNew);
            if (entry == null)
            {
                continue;
            }

            if (isNew || entry.ItemType != item.ItemType || entry.ItemId != item.ItemId)
            {
                entry.GameObject.Name = $"Owned {InventoryManager.Name(item.ItemType)} {item.ItemId}";
                entry.ItemType = item.ItemType;
                entry.ItemId = item.ItemId;
            }

            Picture(entry.Image, inv.Item(item.ItemType, item.ItemId));
            var rect = entry.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.AnchoredPosition = new Vector2((i % PerRow) * Pitch, -(i / PerRow) * Pitch);
            }
        }

        for (var i = owned.Count; i < made.Count; i++)
        {
            made[i].GameObject.SetActive(false);
        }
    }

    // Every entry made so far, in their order under the content; the first of them show the owned pieces.
    private readonly List<InventoryItem> made = new();

    /// <summary>The entry at <paramref name="index"/>: one made before, shown again, or a new one after the others.</summary>
    private InventoryItem? TakeEntry(int index, ItemType kind, int id, out bool isNew)
    {
        isNew = false;
        while (index < made.Count && !made[index].Exists())
        {
            made.RemoveAt(index);
        }

        if (index < made.Count)
        {
            var kept = made[index];
            if (!kept.GameObject.ActiveSelf)
            {
                kept.GameObject.SetActive(true);
            }

            return kept;
        }

        var entry = Scene.Add(MakeEntry!(), Content!.Transform).GetComponent<InventoryItem>();
        if (entry == null)
        {
            return null;
        }

        isNew = true;
        entry.store = this;
        var button = entry.GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(entry.Chosen);
        }

        made.Add(entry);
        return entry;
    }

    /// <summary>Anything under the content that is not one of the entries goes.</summary>
    private void DropStrangers()
    {
        var t = Content!.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.IsDestroyed && !IsEntry(child))
            {
                Destroy(child);
            }
        }
    }

    private bool IsEntry(GameObject child)
    {
        foreach (var entry in made)
        {
            if (ReferenceEquals(entry.GameObject, child))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Each piece's cell: worn, owned, or its price (greyed while the diamonds do not reach it).</summary>
    public void SetCells()
    {
        var inv = GetService<InventoryManager>();
        var prefs = GetService<PlayerPreferences>();
        if (inv == null || prefs == null)
        {
            return;
        }

        var have = prefs.GetTotalDiamond();
        if (Diamonds != null)
        {
            PanelText.Joined(Diamonds, string.Empty, (long)have);
        }

        foreach (var cell in Cells)
        {
            var item = inv.Item(cell.Kind, cell.ItemId);
            if (item == null || cell.Button == null || cell.Label == null)
            {
                continue;
            }

            Picture(cell.Icon, item);
            var owned = inv.Owns(cell.Kind, cell.ItemId);
            var worn = owned && inv.WornIndex(cell.Kind) == cell.ItemId;
            if (owned)
            {
                cell.Label.Text = this.Tr(worn ? "hero.worn" : "hero.wear");
            }
            else
            {
                PanelText.Joined(cell.Label, string.Empty, item.Price);
            }

            cell.PriceIcon?.GameObject.SetActive(!owned);
            if (cell.Label.Rect is { } r)
            {
                // A price sits after its diamond; a state has the whole width.
                r.AnchoredPosition = new Vector2(owned ? 122f : 160f, 0f);
                r.SizeDelta = new Vector2(owned ? 104f : 70f, 50f);
            }

            // A piece the diamonds do not reach looks off but takes the press, to say why it is not bought.
            cell.Button.Interactable = !worn;
            cell.Button.LooksDisabled = !owned && have < item.Price;
        }
    }

    /// <summary>A tap on a piece: wear it when owned, else buy it.</summary>
    public void Choose(ItemType kind, int id)
    {
        var inv = GetService<InventoryManager>();
        if (inv == null)
        {
            return;
        }

        if (!inv.Owns(kind, id))
        {
            if (inv.Item(kind, id) is { } item && GetService<PlayerPreferences>() is { } prefs && prefs.GetTotalDiamond() < item.Price)
            {
                GetService<Gatehold.Flow.HudView>()?.Toast?.Say(Gatehold.Flow.HudToast.NotEnoughDiamonds);
                return;
            }

            inv.Buy(kind, id);
        }
        else
        {
            inv.Wear(kind, id);
        }

        Refresh();
    }

    private static void Picture(UiImage? widget, ItemData? item)
    {
        if (widget != null && item != null)
        {
            widget.Icon = item.Image;
        }
    }
}

/// <summary>A piece's cell in the equipment store.</summary>
public sealed class StoreCell : Component
{
    public ItemType Kind;
    public int ItemId;
    public UiButton? Button;
    public UiImage? Icon;
    public UiImage? PriceIcon;
    public UiText? Label;
}
