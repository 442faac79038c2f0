using Gatehold.Flow;

namespace Gatehold.Character;

/// <summary>
/// On the hero: builds the worn pieces on their holders when the hero is created and whenever the
/// equipment changes. The weapon's copy is the game's <c>weapon</c>: the hero's shot starts there.
/// </summary>
public sealed class CharacterItemController : Component
{
    /// <summary>Where the weapon goes; it also carries the shot effect of the hero's weapon.</summary>
    public GameObject? weaponContent;

    public GameObject? headItemContent;
    public GameObject? bagContent;

    /// <summary>The hero's body: it takes the look of the worn clothes.</summary>
    public MeshRenderer? clothesContent;

    protected override void OnStart()
    {
        setWeapon();
        setheadItem();
        setBag();
        setClothes();
    }

    public void setWeapon()
    {
        var inv = InventoryManager.instance;
        if (inv == null || weaponContent == null)
        {
            return;
        }

        var copy = Replace(weaponContent, inv.weapons, inv.Worn().weaponID);
        var gm = Gamemanager.instance;
        if (gm != null && copy != null)
        {
            gm.weapon = copy;
        }

        // The holder's shot effect flashes the muzzle of the weapon worn now.
        var fx = weaponContent.GetComponent<ProjectileEffect>();
        if (fx != null)
        {
            fx.Flash = copy?.FindChild("Flash");
            fx.Flash?.SetActive(false);
        }
    }

    public void setheadItem()
    {
        var inv = InventoryManager.instance;
        if (inv != null && headItemContent != null)
        {
            Replace(headItemContent, inv.headItems, inv.Worn().maskID);
        }
    }

    public void setBag()
    {
        var inv = InventoryManager.instance;
        if (inv != null && bagContent != null)
        {
            Replace(bagContent, inv.bag, inv.Worn().bagID);
        }
    }

    /// <summary>The body takes the worn clothing's mesh; nothing is copied or destroyed.</summary>
    public void setClothes()
    {
        var inv = InventoryManager.instance;
        if (inv == null || clothesContent == null)
        {
            return;
        }

        var index = inv.Worn().clothesID;
        var look = index >= 0 && index < inv.clothings.Length ? inv.clothings[index].GetComponent<characterMesh>()?.mesh : null;
        if (look != null)
        {
            clothesContent.Mesh = look.Shape;
            clothesContent.Transform.LocalScale = look.Scale;
            clothesContent.Material = new Material(look.Color, look.Emission);
        }
    }

    /// <summary>Empties the holder and puts a copy of the template at the index on it.</summary>
    private GameObject? Replace(GameObject holder, GameObject[] templates, int index)
    {
        foreach (var child in holder.Transform.Children)
        {
            Destroy(child.GameObject);
        }

        return index >= 0 && index < templates.Length ? Instantiate(templates[index], holder.Transform) : null;
    }
}
