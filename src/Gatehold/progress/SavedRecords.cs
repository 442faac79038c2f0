using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatehold.Progress;

/// <summary>The saved board (key "TURRETS"): every storage slot and every active slot, in array order.</summary>
public sealed class TurretData
{
    [JsonPropertyName("slotses")]
    public List<Slots> Slotses = new();
    [JsonPropertyName("activeSlotses")]
    public List<ActiveSlots> ActiveSlotses = new();
}

/// <summary>One storage slot of the saved board.</summary>
public sealed class Slots
{
    /// <summary>Index in <c>TurretBoard.Slots</c>, from 0.</summary>
    [JsonPropertyName("slotId")]
    public int SlotId;

    /// <summary>Level − 1 of the turret on the slot (index into <c>TurretBoard.Turrets</c>), or −1 when empty.</summary>
    [JsonPropertyName("turretId")]
    public int TurretId;

    /// <summary>For an empty slot, whether it is locked; false for a slot that holds a turret.</summary>
    [JsonPropertyName("isLock")]
    public bool IsLock;
}

/// <summary>One active (front, firing) slot of the saved board.</summary>
public sealed class ActiveSlots
{
    /// <summary>Index in <c>TurretBoard.ActiveSlots</c>, from 0.</summary>
    [JsonPropertyName("slotId")]
    public int SlotId;

    /// <summary>Level − 1 of the turret on the slot, or −1 when empty.</summary>
    [JsonPropertyName("turretId")]
    public int TurretId;

    /// <summary>For an empty slot, whether it is locked; false for a slot that holds a turret.</summary>
    [JsonPropertyName("isLock")]
    public bool IsLock;
}

/// <summary>The item worn in each of the character's four places (key "PROFILE_DATAS"); 0 is the default item.</summary>
public sealed class PlayerData
{
    [JsonPropertyName("clothesID")]
    public int ClothesID;
    [JsonPropertyName("weaponID")]
    public int WeaponID;
    [JsonPropertyName("maskID")]
    public int MaskID;
    [JsonPropertyName("bagID")]
    public int BagID;
}

/// <summary>The items the player owns (key "MY_ITEMS_DATAS").</summary>
public sealed class MyItemsData
{
    [JsonPropertyName("myItems")]
    public List<MyItem> MyItems = new();
}

public sealed class MyItem
{
    public int ItemId;
    [JsonPropertyName("itemType")]
    public ItemType ItemType;
}

public enum ItemType
{
    Clothes = 0,
    Weapon = 1,
    Mask = 2,
    Bag = 3,
}

/// <summary>
/// The JSON form of the saved records: public fields in declaration order under their saved names, no whitespace, enums as
/// integers; reading takes any member order, skips unknown members and leaves absent ones at their defaults.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TurretData))]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(MyItemsData))]
internal sealed partial class SavedRecordsJson : JsonSerializerContext
{
    public static string Write(TurretData record) => JsonSerializer.Serialize(record, Default.TurretData);

    public static string Write(PlayerData record) => JsonSerializer.Serialize(record, Default.PlayerData);

    public static string Write(MyItemsData record) => JsonSerializer.Serialize(record, Default.MyItemsData);

    /// <summary>Parses a board text; lists written as null become empty and null entries are dropped.</summary>
    public static TurretData? ReadTurretData(string text)
    {
        var data = JsonSerializer.Deserialize(text, Default.TurretData);
        if (data == null)
        {
            return null;
        }

        data.Slotses ??= new();
        data.ActiveSlotses ??= new();
        data.Slotses.RemoveAll(static s => s == null);
        data.ActiveSlotses.RemoveAll(static s => s == null);
        return data;
    }

    public static PlayerData? ReadPlayerData(string text) => JsonSerializer.Deserialize(text, Default.PlayerData);

    public static MyItemsData? ReadMyItemsData(string text)
    {
        var data = JsonSerializer.Deserialize(text, Default.MyItemsData);
        if (data == null)
        {
            return null;
        }

        data.MyItems ??= new();
        data.MyItems.RemoveAll(static i => i == null);
        return data;
    }
}

/// <summary>Checks a saved board against the board of the present scene before it is restored.</summary>
public static class SavedBoard
{
    /// <summary>
    /// The entries of <paramref name="data"/> that fit a board of <paramref name="slotCount"/> storage slots,
    /// <paramref name="activeSlotCount"/> active slots and <paramref name="turretCount"/> turret templates:
    /// the first entry of each slot whose slot and turret exist. The rest are skipped with one summary line.
    /// </summary>
    public static TurretData Usable(TurretData data, int slotCount, int activeSlotCount, int turretCount, GameLog? log)
    {
        var result = new TurretData();
        var skipped = new Skipped();
        var seen = new HashSet<int>();
        foreach (var s in data.Slotses ?? new())
        {
            if (s != null && Fits("storage", s.SlotId, s.TurretId, slotCount, turretCount, seen, ref skipped))
            {
                result.Slotses.Add(s);
            }
        }

        seen.Clear();
        foreach (var s in data.ActiveSlotses ?? new())
        {
            if (s != null && Fits("active", s.SlotId, s.TurretId, activeSlotCount, turretCount, seen, ref skipped))
            {
                result.ActiveSlotses.Add(s);
            }
        }

        if (skipped.Repeated + skipped.Misfit > 0)
        {
            var parts = new List<string>(2);
            if (skipped.Repeated > 0)
            {
                parts.Add($"{skipped.Repeated} for a slot already restored (the first: {skipped.FirstRepeated})");
            }

            if (skipped.Misfit > 0)
            {
                parts.Add($"{skipped.Misfit} that do not fit a board of {slotCount} storage slots, {activeSlotCount} active slots and {turretCount} turret levels (the first: {skipped.FirstMisfit})");
            }

            log?.Warning($"TURRETS: skipped {skipped.Repeated + skipped.Misfit} saved entries: {string.Join("; ", parts)}");
        }

        return result;
    }

    /// <summary>Whether one entry names an existing slot and either no turret (−1) or an existing template.</summary>
    public static bool Fits(int slotId, int turretId, int slotCount, int turretCount) =>
        slotId >= 0 && slotId < slotCount && turretId >= -1 && turretId < turretCount;

    private static bool Fits(string kind, int slotId, int turretId, int slotCount, int turretCount, HashSet<int> seen, ref Skipped skipped)
    {
        if (!Fits(slotId, turretId, slotCount, turretCount))
        {
            skipped.FirstMisfit ??= $"{kind} slot {slotId} with turret {turretId}";
            skipped.Misfit++;
            return false;
        }

        if (!seen.Add(slotId))
        {
            skipped.FirstRepeated ??= $"{kind} slot {slotId}";
            skipped.Repeated++;
            return false;
        }

        return true;
    }

    private struct Skipped
    {
        public int Repeated;
        public int Misfit;
        public string? FirstRepeated;
        public string? FirstMisfit;
    }
}
