using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Character;

/// <summary>
/// The hero's equipment: the templates of every piece by kind and index, what is worn and what is owned.
/// Saved records are read once and checked against the pieces that exist: a piece that does not exist
/// (or a negative index) is worn as the kind's piece 0, and what was wrong is logged once. Every change
/// goes through here and is saved at once.
/// </summary>
public sealed class InventoryManager : Component, IReportContributor
{

    public GameObject[] Weapons = [];
    public GameObject[] Bag = [];
    public GameObject[] Clothings = [];
    public GameObject[] HeadItems = [];

    /// <summary>The factories of the worn models, by index: the pieces above are one build of each, kept as the
    /// catalogue (what each is called, shows and costs); what the hero wears is a build of its own.</summary>
    public Func<GameObject>[] WeaponModels = [];
    public Func<GameObject>[] BagModels = [];
    public Func<GameObject>[] HeadItemModels = [];

    private PlayerData? worn;
    private List<MyItem>? owned;

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    private PlayerPreferences Prefs => GetService<PlayerPreferences>() ?? throw new InvalidOperationException("PlayerPreferences is not in the scene.");

    /// <summary>The kinds in the order the store lists them.</summary>
    public static readonly ItemType[] Kinds = [ItemType.Weapon, ItemType.Mask, ItemType.Bag, ItemType.Clothes];

    public GameObject[] Templates(ItemType kind) => kind switch
    {
        ItemType.Weapon => Weapons,
        ItemType.Clothes => Clothings,
        ItemType.Mask => HeadItems,
        ItemType.Bag => Bag,
        _ => [],
    };

    /// <summary>The piece's description, or none when no piece of that kind has that index.</summary>
    public ItemData? Item(ItemType kind, int index)
    {
        var t = Templates(kind);
        return index >= 0 && index < t.Length ? t[index].GetComponent<ItemData>() : null;
    }

    /// <summary>What the hero wears, every index naming a piece that exists.</summary>
    public PlayerData Worn()
    {
        if (worn == null)
        {
            var saved = Prefs.LoadPlayer();
            worn = new PlayerData
            {
                WeaponID = Usable(ItemType.Weapon, saved.WeaponID),
                MaskID = Usable(ItemType.Mask, saved.MaskID),
                BagID = Usable(ItemType.Bag, saved.BagID),
                ClothesID = Usable(ItemType.Clothes, saved.ClothesID),
            };
        }

        return worn;
    }

    public int WornIndex(ItemType kind)
    {
        var w = Worn();
        return kind switch
        {
            ItemType.Weapon => w.WeaponID,
            ItemType.Mask => w.MaskID,
            ItemType.Bag => w.BagID,
            _ => w.ClothesID,
        };
    }

    private int Usable(ItemType kind, int index)
    {
        if (Item(kind, index) != null)
        {
            return index;
        }

        Log.Warning($"{PlayerPreferences.PROFILE_DATAS}: the saved equipment names {Name(kind)} {index}, which does not exist ({Templates(kind).Length} exist); {Name(kind)} 0 is worn");
        return 0;
    }

    /// <summary>The pieces owned, each once, in the saved order; the pieces 0 are always owned.</summary>
    public IReadOnlyList<MyItem> Owned()
    {
        if (owned != null)
        {
            return owned;
        }

        var saved = Prefs.LoadMyItems().MyItems;
        var list = new List<MyItem>();
        var dropped = new List<string>();
        foreach (var item in saved)
        {
            if (Item(item.ItemType, item.ItemId) == null)
            {
                dropped.Add($"{Name(item.ItemType)} {item.ItemId}");
            }
            else if (!list.Exists(i => i.ItemType == item.ItemType && i.ItemId == item.ItemId))
            {
                list.Add(item);
            }
        }

        if (saved.Count == 0)
        {
            Log.Warning($"{PlayerPreferences.MY_ITEMS_DATAS}: the saved list of owned items is empty; the first piece of every kind is owned");
        }
        else if (dropped.Count > 0)
        {
            Log.Warning($"{PlayerPreferences.MY_ITEMS_DATAS}: the saved owned items name pieces that do not exist ({string.Join(", ", dropped)}); they are not shown and stay saved");
        }

        // The first piece of each kind belongs to every hero, in the order of the first run's record.
        foreach (var kind in (ReadOnlySpan<ItemType>)[ItemType.Clothes, ItemType.Weapon, ItemType.Mask, ItemType.Bag])
        {
            if (Templates(kind).Length > 0 && !list.Exists(i => i.ItemType == kind && i.ItemId == 0))
            {
                list.Insert(Math.Min(list.Count, (int)kind), new MyItem { ItemId = 0, ItemType = kind });
            }
        }

        owned = list;
        return owned;
    }

    public bool Owns(ItemType kind, int index)
    {
        var list = Owned();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ItemType == kind && list[i].ItemId == index)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Wears weapon <paramref name="wID"/>, head item <paramref name="hID"/>, bag <paramref name="bID"/> and
    /// clothes <paramref name="cID"/>: saves them and rebuilds the hero.</summary>
    public void SetAll(int wID, int hID, int bID, int cID)
    {
        var record = new PlayerData { WeaponID = wID, MaskID = hID, BagID = bID, ClothesID = cID };
        Prefs.SavePlayer(record);
        worn = null;
        var c = GetService<GameManager>()?.Character?.GetComponent<CharacterItemController>();
        if (c != null)
        {
            c.SetWeapon();
            c.SetHeadItem();
            c.SetBag();
            c.SetClothes();
        }
    }

    /// <summary>Wears an owned piece in place of the one of its kind.</summary>
    public bool Wear(ItemType kind, int index)
    {
        if (!Owns(kind, index))
        {
            return false;
        }

        var w = Worn();
        SetAll(
            kind == ItemType.Weapon ? index : w.WeaponID,
            kind == ItemType.Mask ? index : w.MaskID,
            kind == ItemType.Bag ? index : w.BagID,
            kind == ItemType.Clothes ? index : w.ClothesID);
        return true;
    }

    /// <summary>Buys a piece not owned for its diamonds, adds it to the owned items and wears it; an owned
    /// piece is only worn. False (nothing changes) when the diamonds do not reach its price.</summary>
    public bool Buy(ItemType kind, int index)
    {
        var item = Item(kind, index);
        if (item == null)
        {
            return false;
        }

        if (Owns(kind, index))
        {
            return Wear(kind, index);
        }

        var prefs = Prefs;
        if (prefs.GetTotalDiamond() < item.Price)
        {
            return false;
        }

        // The saved list is kept as it was (entries this version does not know included), plus the piece.
        var record = prefs.LoadMyItems();
        if (record.MyItems.Count == 0)
        {
            record.MyItems.AddRange(Owned());
        }

        record.MyItems.Add(new MyItem { ItemId = index, ItemType = kind });
        prefs.SaveMyItems(record);
        owned = null;
        prefs.SetTotalDiamond(-item.Price);
        Log.Info($"equipment: bought {Name(kind)} {index} for {item.Price} diamonds");
        return Wear(kind, index);
    }

    public static string Name(ItemType kind) => kind switch
    {
        ItemType.Weapon => "weapon",
        ItemType.Clothes => "clothes",
        ItemType.Mask => "head item",
        ItemType.Bag => "bag",
        _ => $"kind {(int)kind}",
    };

    public void Contribute(JsonObject report)
    {
        var w = Worn();
        report["equipment"] = new JsonObject
        {
            ["weapon"] = w.WeaponID,
            ["head"] = w.MaskID,
            ["bag"] = w.BagID,
            ["clothes"] = w.ClothesID,
        };
    }
}
