using Gatehold.Flow;

namespace Gatehold.Character;

/// <summary>
/// On the hero: builds the worn pieces on their holders when the hero is created and whenever the
/// equipment changes. The weapon's copy is the game's <c>weapon</c>: the hero's shot starts there.
/// </summary>
public sealed class CharacterItemController : Component
{
    /// <summary>Where the weapon goes; it also carries the shot effect of the hero's weapon.</summary>
    public GameObject? WeaponContent;

    public GameObject? HeadItemContent;
    public GameObject? BagContent;

    /// <summary>The hero's body: it takes the look of the worn clothes.</summary>
    public MeshRenderer? ClothesContent;

    protected override void OnStart()
    {
        SetWeapon();
        SetHeadItem();
        SetBag();
        SetClothes();
    }

    public void SetWeapon()
    {
        var inv = GetService<InventoryManager>();
        if (inv == null || WeaponContent == null)
        {
            return;
        }

        var copy = Replace(WeaponContent, inv.WeaponModels, inv.Worn().WeaponID);
        var gm = GetService<GameManager>();
        if (gm != null && copy != null)
        {
            gm.Weapon = copy;
        }

        // The holder's shot effect flashes the muzzle of the weapon worn now.
        var fx = WeaponContent.GetComponent<ProjectileEffect>();
        if (fx != null)
        {
            fx.Flash = copy?.FindChild("Flash");
            fx.Flash?.SetActive(false);
        }
    }

    public void SetHeadItem()
    {
        var inv = GetService<InventoryManager>();
        if (inv != null && HeadItemContent != null)
        {
            Replace(HeadItemContent, inv.HeadItemModels, inv.Worn().MaskID);
        }
    }

    public void SetBag()
    {
        var inv = GetService<InventoryManager>();
        if (inv != null && BagContent != null)
        {
            Replace(BagContent, inv.BagModels, inv.Worn().BagID);
        }
    }

    /// <summary>The body takes the worn clothing's mesh; nothing is copied or destroyed.</summary>
    public void SetClothes()
    {
        var inv = GetService<InventoryManager>();
        if (inv == null || ClothesContent == null)
        {
            return;
        }

        var index = inv.Worn().ClothesID;
        var look = index >= 0 && index < inv.Clothings.Length ? inv.Clothings[index].GetComponent<CharacterMesh>()?.Mesh : null;
        if (look != null)
        {
            ClothesContent.Mesh = look.Shape;
            ClothesContent.Transform.LocalScale = look.Scale;
            ClothesContent.Material = new Material(look.Color, look.Emission);
        }
    }

    /// <summary>Empties the holder and puts a build of the model at the index on it.</summary>
    private GameObject? Replace(GameObject holder, Func<GameObject>[] models, int index)
    {
        foreach (var child in holder.Transform.Children)
        {
            Destroy(child.GameObject);
        }

        return index >= 0 && index < models.Length ? Scene.Add(models[index](), holder.Transform) : null;
    }
}
