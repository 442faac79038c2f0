using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatehold.Progress;

/// <summary>The saved board (key "TURRETS"): every storage slot and every active slot, in array order.</summary>
public sealed class TurretData
{
    public List<Slots> slotses = new();
    public List<ActiveSlots> activeSlotses = new();
}

/// <summary>One storage slot of the saved board.</summary>
public sealed class Slots
{
    /// <summary>Index in <c>Gamemanager.slots</c>, from 0.</summary>
    public int slotId;

    /// <summary>Level − 1 of the turret on the slot (index into <c>Gamemanager.turrets</c>), or −1 when empty.</summary>
    public int turretId;

    /// <summary>For an empty slot, whether it is locked; false for a slot that holds a turret.</summary>
    public bool isLock;
}

/// <summary>One active (front, firing) slot of the saved board.</summary>
public sealed class ActiveSlots
{
    /// <summary>Index in <c>Gamemanager.activeSlots</c>, from 0.</summary>
    public int slotId;

    /// <summary>Level − 1 of the turret on the slot, or −1 when empty.</summary>
    public int turretId;

    /// <summary>For an empty slot, whether it is locked; false for a slot that holds a turret.</summary>
    public bool isLock;
}

/// <summary>The item worn in each of the character's four places (key "PROFILE_DATAS"); 0 is the default item.</summary>
public sealed class PlayerData
{
    public int clothesID;
    public int weaponID;
    public int maskID;
    public int bagID;
}

/// <summary>The items the player owns (key "MY_ITEMS_DATAS").</summary>
public sealed class myItemsData
{
    public List<MyItem> myItems = new();
}

public sealed class MyItem
{
    public int ItemId;
    public ItemType itemType;
}

public enum ItemType
{
    Clothes = 0,
    Weapon = 1,
    Mask = 2,
    Bag = 3,
}

/// <summary>
/// The JSON form of the saved records: public fields in declaration order, no whitespace, enums as
/// integers; reading takes any member order, skips unknown members and leaves absent ones at their defaults.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TurretData))]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(myItemsData))]
internal sealed partial class SavedRecordsJson : JsonSerializerContext
{
    public static string Write(TurretData record) => JsonSerializer.Serialize(record, Default.TurretData);

    public static string Write(PlayerData record) => JsonSerializer.Serialize(record, Default.PlayerData);

    public static string Write(myItemsData record) => JsonSerializer.Serialize(record, Default.myItemsData);

    /// <summary>Parses a board text; lists written as null become empty and null entries are dropped.</summary>
    public static TurretData? ReadTurretData(string text)
    {
        var data = JsonSerializer.Deserialize(text, Default.TurretData);
        if (data == null)
        {
            return null;
        }

        data.slotses ??= new();
        data.activeSlotses ??= new();
        data.slotses.RemoveAll(static s => s == null);
        data.activeSlotses.RemoveAll(static s => s == null);
        return data;
    }

    public static PlayerData? ReadPlayerData(string text) => JsonSerializer.Deserialize(text, Default.PlayerData);

    public static myItemsData? ReadMyItemsData(string text)
    {
        var data = JsonSerializer.Deserialize(text, Default.myItemsData);
        if (data == null)
        {
            return null;
        }

        data.myItems ??= new();
        data.myItems.RemoveAll(static i => i == null);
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
        foreach (var s in data.slotses ?? new())
        {
            if (s != null && Fits("storage", s.slotId, s.turretId, slotCount, turretCount, seen, ref skipped))
            {
                result.slotses.Add(s);
            }
        }

        seen.Clear();
        foreach (var s in data.activeSlotses ?? new())
        {
            if (s != null && Fits("active", s.slotId, s.turretId, activeSlotCount, turretCount, seen, ref skipped))
            {
                result.activeSlotses.Add(s);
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
