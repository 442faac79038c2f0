using System.Buffers;
using System.Text.Json;

namespace Gatehold.Progress;

/// <summary>
/// Writes the saved board's text (key "TURRETS") slot by slot into a buffer it keeps, so saving a changed board
/// makes no objects: the same bytes <see cref="SavedRecordsJson"/> writes for the <see cref="TurretData"/> of
/// those slots. Use: <see cref="Begin"/>, the storage slots, <see cref="StartActiveSlots"/>, the active slots,
/// <see cref="End"/>.
/// </summary>
public sealed class BoardSaveWriter
{
    private static readonly JsonEncodedText SlotsName = JsonEncodedText.Encode("slotses");
    private static readonly JsonEncodedText ActiveSlotsName = JsonEncodedText.Encode("activeSlotses");
    private static readonly JsonEncodedText SlotIdName = JsonEncodedText.Encode("slotId");
    private static readonly JsonEncodedText TurretIdName = JsonEncodedText.Encode("turretId");
    private static readonly JsonEncodedText IsLockName = JsonEncodedText.Encode("isLock");

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter json;

    public BoardSaveWriter()
    {
        json = new Utf8JsonWriter(buffer);
    }

    public void Begin()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteStartArray(SlotsName);
    }

    /// <summary>One slot: the level − 1 of its turret or −1, and for an empty slot whether it is locked.</summary>
    public void Slot(int slotId, int turretId, bool isLock)
    {
        json.WriteStartObject();
        json.WriteNumber(SlotIdName, slotId);
        json.WriteNumber(TurretIdName, turretId);
        json.WriteBoolean(IsLockName, isLock);
        json.WriteEndObject();
    }

    public void StartActiveSlots()
    {
        json.WriteEndArray();
        json.WriteStartArray(ActiveSlotsName);
    }

    /// <summary>The text <see cref="End"/> finished, valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlyMemory<byte> Written => buffer.WrittenMemory;

    /// <summary>The finished text as UTF-8, valid until the next <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> End()
    {
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan;
    }
}
