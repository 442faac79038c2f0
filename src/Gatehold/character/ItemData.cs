using Gatehold.Progress;

namespace Gatehold.Character;

/// <summary>What a piece of equipment is: its icon, its kind, its name in the store and its price in diamonds.</summary>
public sealed class ItemData : Component
{
    /// <summary>The icon's picture (a picture name the window draws).</summary>
    public string Image = string.Empty;

    public ItemType ItemType;

    public string Title = string.Empty;

    /// <summary>Diamonds it costs in the equipment store; 0 for the pieces every hero owns.</summary>
    public int Price;
}

/// <summary>The body look a piece of clothing puts on the hero.</summary>
public sealed class CharacterMesh : Component
{
    public BodyMesh Mesh = new(Primitive.Box, new Vector3(1f), new Vector4(1f, 1f, 1f, 1f));
}

/// <summary>A body mesh: its shape, its size on the body, its colour and glow.</summary>
public sealed record BodyMesh(Primitive Shape, Vector3 Scale, Vector4 Color, float Emission = 0f);

/// <summary>One entry of the store's list of owned pieces: its icon, and the piece it stands for.</summary>
public sealed class InventoryItem : Component
{
    public UiImage? Image;

    public ItemType ItemType;

    public int ItemId;

    /// <summary>The store whose list the entry is in; a tap chooses the piece there.</summary>
    internal ShopController? store;

    internal void Chosen() => store?.Choose(ItemType, ItemId);
}
