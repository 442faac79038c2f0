/*
 * Builds the hero's equipment out of primitives and hands it to the inventory and to the hero.
 * Dress is the entry point: it fills the inventory with one factory per weapon, head item and bag,
 * runs each factory once for the catalogue copies, then places the holders on the hero. Each
 * factory starts from Piece, which makes the root and its ItemData, and hangs shapes on it with
 * Part; clothes carry a body look instead of shapes. A piece's index ties everything together: its
 * place in the arrays, its icon name, its price and the number in the saved records must agree.
 */
using Gatehold.Kit;
using Gatehold.Progress;
using static Gatehold.Kit.Build;

namespace Gatehold.Character;

/// <summary>
/// The hero's equipment as scene content: a model of every piece built from primitives, its icon, name
/// and price, and the holders on the hero the worn pieces go on. Models are in the hero's own units
/// (the hero stands about 1.3 tall with its head at 1.15); the clothes are a body over the torso.
/// </summary>
internal static class ItemModels
{
    /// <summary>Diamonds of the pieces by index: the first of every kind is every hero's.</summary>
    public static readonly int[] Prices = [0, 20, 40, 80];

    /// <summary>
    /// These colours are shared across kinds, so changing one recolours several pieces: Steel, for
    /// instance, is on the crossbow bolt, the plate armour, the knight helm and the jetpack tanks.
    /// </summary>
    private static readonly Vector4 Dark = Rgb(0.2f, 0.2f, 0.22f);
    private static readonly Vector4 Steel = Rgb(0.66f, 0.69f, 0.74f);
    private static readonly Vector4 Wood = Rgb(0.48f, 0.32f, 0.18f);
    private static readonly Vector4 Leather = Rgb(0.6f, 0.41f, 0.23f);
    private static readonly Vector4 Gold = Rgb(0.96f, 0.77f, 0.19f);
    private static readonly Vector4 Red = Rgb(0.85f, 0.2f, 0.23f);
    private static readonly Vector4 FlashColor = Rgb(1f, 0.85f, 0.3f);

    /// <summary>Puts the inventory beside the managers and the holders and their controller on the hero.</summary>
    public static void Dress(Scene scene, GameObject hero, GameObject managers)
    {
        var inv = managers.AddComponent<InventoryManager>();
        // The position in each array is the index that saved records hold, and must equal the
        // index the factory gives its piece. Crossbow stands at 1 and passes 1, so it shows
        // item.weapon.1 and costs 20. Add new pieces at the end: reordering would change what an
        // already saved index means.
        inv.WeaponModels = [Blaster, Crossbow, Shotgun, RayGun];
        inv.HeadItemModels = [Headband, Helm, Crown, WizardHat];
        inv.BagModels = [Pouch, Backpack, Quiver, Jetpack];
        // Running the factories in array order keeps the catalogue and the factories parallel, so
        // one index finds both the description and the model.
        inv.Weapons = [.. inv.WeaponModels.Select(static m => m())];
        inv.HeadItems = [.. inv.HeadItemModels.Select(static m => m())];
        inv.Bag = [.. inv.BagModels.Select(static m => m())];
        // Clothes have no factories, because a piece of clothing has no shapes of its own: its
        // look is data for the single renderer made at the end of this method. The first argument
        // must match the position here too.
        inv.Clothings = [Clothing(0, "Blue tunic", new BodyMesh(Primitive.Box, new Vector3(0.54f, 0.52f, 0.36f), Rgb(0.2f, 0.55f, 0.8f))),
            Clothing(1, "Plate armour", new BodyMesh(Primitive.Box, new Vector3(0.6f, 0.56f, 0.42f), Steel, 0.05f)),
            Clothing(2, "Red coat", new BodyMesh(Primitive.Cylinder, new Vector3(0.64f, 0.62f, 0.42f), Rgb(0.75f, 0.22f, 0.17f))),
            Clothing(3, "Ranger cloak", new BodyMesh(Primitive.Box, new Vector3(0.62f, 0.6f, 0.46f), Rgb(0.2f, 0.4f, 0.23f)))];

        var items = hero.AddComponent<CharacterItemController>();

        // The weapon goes where the hero's shot effect is, the rest beside the parts the hero has.
        var fx = hero.GetComponentInChildren<ProjectileEffect>(includeInactive: true);
        GameObject weapon;
        // The search includes inactive objects, so an effect that is switched off at this moment
        // is still found and no second one is made.
        if (fx != null)
        {
            weapon = fx.GameObject;
        }
        else
        {
            // Without an effect on the hero, a holder is made at its side, a little forward, and
            // given an effect, so the weapon holder has one in both cases.
            weapon = scene.CreateObject("WeaponContent", hero.Transform);
            weapon.Transform.LocalPosition = new Vector3(0.28f, 0.75f, 0.15f);
            weapon.AddComponent<ProjectileEffect>();
        }

        items.WeaponContent = weapon;
        // The local position is reused for a holder directly under the hero, so it matches the
        // head only when that part hangs directly from the hero as well. The same goes for the
        // torso below.
        var head = hero.FindChild("Head")?.Transform.LocalPosition ?? new Vector3(0f, 1.15f, 0f);
        items.HeadItemContent = Holder(scene, hero, "HeadItemContent", head);
        var torso = hero.FindChild("Torso");
        var chest = torso?.Transform.LocalPosition ?? new Vector3(0f, 0.72f, 0f);
        // The back is towards -z: with the default chest height the bag's holder is at (0, 0.72,
        // -0.2).
        items.BagContent = Holder(scene, hero, "BagContent", chest + new Vector3(0f, 0f, -0.2f));
        var body = Holder(scene, hero, "ClothesContent", chest).AddComponent<MeshRenderer>();
        // The starting colour is that of the blue tunic, clothes 0.
        body.Material = new Material(Rgb(0.2f, 0.55f, 0.8f));
        items.ClothesContent = body;
    }

    private static GameObject Holder(Scene scene, GameObject hero, string name, Vector3 at)
    {
        var go = scene.CreateObject(name, hero.Transform);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static GameObject Piece(ItemType kind, int index, string title, string kindIcon, Vector3 at)
    {
        var root = new GameObject(title);
        root.Transform.LocalPosition = at;
        var data = root.AddComponent<ItemData>();
        data.ItemType = kind;
        data.Title = title;
        data.Image = $"item.{kindIcon}.{index}";
        // An index past the table takes the last price, so a fifth piece (index 4) would cost 80
        // like the fourth. A negative index would throw.
        data.Price = Prices[Math.Min(index, Prices.Length - 1)];
        return root;
    }

    private static MeshRenderer Part(GameObject piece, string name, Primitive mesh, Vector3 at, Vector3 size, Vector4 color, float glow = 0f, Vector3? turn = null)
    {
        var r = Prim(null, piece.Transform, name, mesh, at, size, color, glow);
        // The turn is in degrees; without one the rotation stays as Prim left it.
        if (turn is { } t)
        {
            r.Transform.LocalRotation = Euler.ToQuaternion(t);
        }

        return r;
    }

    // ---- weapons: the piece's origin is its muzzle, the model lies behind it (-z) ---------------

    private static readonly Vector3 Muzzle = new(0f, 0f, 0.4f);
    /// <summary>
    /// A quarter turn about x swings a shape's y axis onto +z. A turned part therefore gives its
    /// length as the y of its size, and a cone points forward.
    /// </summary>
    private static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    private static GameObject Weapon(int index, string title)
    {
        var w = Piece(ItemType.Weapon, index, title, "weapon", Muzzle);
        // The flash sits at the origin, which is the muzzle, so the weapon builders only add parts
        // at negative z.
        Part(w, "Flash", Primitive.Sphere, Vector3.Zero, new Vector3(0.2f), FlashColor, 1f);
        return w;
    }

    private static GameObject Blaster()
    {
        var w = Weapon(0, "Blaster");
        Part(w, "Body", Primitive.Box, new Vector3(0f, 0f, -0.25f), new Vector3(0.12f, 0.12f, 0.45f), Dark);
        Part(w, "Grip", Primitive.Box, new Vector3(0f, -0.1f, -0.4f), new Vector3(0.08f, 0.16f, 0.08f), Wood);
        return w;
    }

    private static GameObject Crossbow()
    {
        var w = Weapon(1, "Crossbow");
        Part(w, "Stock", Primitive.Box, new Vector3(0f, 0f, -0.28f), new Vector3(0.08f, 0.08f, 0.52f), Wood);
        Part(w, "Limbs", Primitive.Box, new Vector3(0f, 0f, -0.08f), new Vector3(0.62f, 0.04f, 0.06f), Rgb(0.36f, 0.23f, 0.12f));
        Part(w, "Bolt", Primitive.Cone, new Vector3(0f, 0.05f, -0.02f), new Vector3(0.05f, 0.14f, 0.05f), Steel, turn: AlongZ);
        return w;
    }

    private static GameObject Shotgun()
    {
        var w = Weapon(2, "Shotgun");
        // The barrels' centres are 0.08 apart and each is 0.07 thick, which leaves a narrow gap
        // between them.
        Part(w, "BarrelL", Primitive.Cylinder, new Vector3(-0.04f, 0f, -0.2f), new Vector3(0.07f, 0.42f, 0.07f), Dark, turn: AlongZ);
        Part(w, "BarrelR", Primitive.Cylinder, new Vector3(0.04f, 0f, -0.2f), new Vector3(0.07f, 0.42f, 0.07f), Dark, turn: AlongZ);
        Part(w, "Stock", Primitive.Box, new Vector3(0f, -0.04f, -0.5f), new Vector3(0.1f, 0.14f, 0.26f), Wood);
        return w;
    }

    private static GameObject RayGun()
    {
        var w = Weapon(3, "Ray gun");
        Part(w, "Body", Primitive.Box, new Vector3(0f, 0f, -0.3f), new Vector3(0.14f, 0.14f, 0.34f), Rgb(0.48f, 0.25f, 0.63f));
        Part(w, "Core", Primitive.Sphere, new Vector3(0f, 0f, -0.1f), new Vector3(0.16f), Rgb(0.45f, 0.95f, 1f), 0.9f);
        Part(w, "Fin", Primitive.Box, new Vector3(0f, 0.1f, -0.32f), new Vector3(0.03f, 0.12f, 0.2f), Rgb(0.3f, 0.16f, 0.4f));
        return w;
    }

    // ---- head items: the origin is the head's centre ------------------------------------------

    private static GameObject Headband()
    {
        var h = Piece(ItemType.Mask, 0, "Headband", "head", Vector3.Zero);
        Part(h, "Band", Primitive.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0.06f, 0.36f), Red);
        return h;
    }

    private static GameObject Helm()
    {
        var h = Piece(ItemType.Mask, 1, "Knight helm", "head", Vector3.Zero);
        Part(h, "Shell", Primitive.Sphere, new Vector3(0f, 0.03f, 0f), new Vector3(0.39f), Steel, 0.05f);
        // The visor reaches z 0.2 (0.17 plus half of 0.06), just beyond the shell's radius of
        // 0.195; moved further back it would sink into the shell.
        Part(h, "Visor", Primitive.Box, new Vector3(0f, 0.02f, 0.17f), new Vector3(0.28f, 0.05f, 0.06f), Dark);
        Part(h, "Plume", Primitive.Box, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.05f, 0.12f, 0.26f), Red);
        return h;
    }

    private static GameObject Crown()
    {
        var h = Piece(ItemType.Mask, 2, "Crown", "head", Vector3.Zero);
        Part(h, "Ring", Primitive.Cylinder, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Gold, 0.15f);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns put the points 0.12 from the centre: i = 0 gives angle 0 and the front
            // (+z), 1 gives +x, 2 the back and 3 gives -x.
            var a = i * MathF.PI / 2f;
            Part(h, $"Point{i}", Primitive.Cone, new Vector3(MathF.Sin(a) * 0.12f, 0.27f, MathF.Cos(a) * 0.12f), new Vector3(0.07f, 0.1f, 0.07f), Gold, 0.15f);
        }

        // At the ring's height and half its 0.3 depth forward, the jewel sits on the front edge,
        // below Point0.
        Part(h, "Jewel", Primitive.Sphere, new Vector3(0f, 0.17f, 0.15f), new Vector3(0.05f), Red, 0.3f);
        return h;
    }

    private static GameObject WizardHat()
    {
        var h = Piece(ItemType.Mask, 3, "Wizard hat", "head", Vector3.Zero);
        Part(h, "Brim", Primitive.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.5f, 0.03f, 0.5f), Rgb(0.18f, 0.24f, 0.55f));
        Part(h, "Cone", Primitive.Cone, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.44f, 0.3f), Rgb(0.23f, 0.31f, 0.72f));
        Part(h, "Star", Primitive.Sphere, new Vector3(0f, 0.3f, 0.1f), new Vector3(0.06f), Gold, 0.6f);
        return h;
    }

    // ---- bags: the origin is the middle of the back -------------------------------------------

    private static GameObject Pouch()
    {
        var b = Piece(ItemType.Bag, 0, "Belt pouch", "bag", Vector3.Zero);
        // The bag holder is 0.2 behind the chest, so z 0.2 brings the belt back to the middle of
        // the torso. It is wider and deeper than the blue tunic (0.6 by 0.42 against 0.54 by
        // 0.36), so it shows all round.
        Part(b, "Belt", Primitive.Box, new Vector3(0f, -0.24f, 0.2f), new Vector3(0.6f, 0.06f, 0.42f), Rgb(0.36f, 0.23f, 0.12f));
        Part(b, "Pouch", Primitive.Box, new Vector3(-0.26f, -0.3f, 0.12f), new Vector3(0.12f, 0.16f, 0.16f), Leather);
        return b;
    }

    private static GameObject Backpack()
    {
        var b = Piece(ItemType.Bag, 1, "Backpack", "bag", Vector3.Zero);
        Part(b, "Pack", Primitive.Box, new Vector3(0f, 0f, -0.06f), new Vector3(0.38f, 0.44f, 0.18f), Rgb(0.24f, 0.49f, 0.27f));
        // Slightly wider and deeper than the pack, so the flap stands out from it instead of
        // sharing its faces.
        Part(b, "Flap", Primitive.Box, new Vector3(0f, 0.14f, -0.08f), new Vector3(0.4f, 0.14f, 0.2f), Rgb(0.18f, 0.38f, 0.21f));
        // Turned 90 degrees about z, the cylinder lies across the back and its 0.4 becomes its
        // width.
        Part(b, "Roll", Primitive.Cylinder, new Vector3(0f, 0.26f, -0.06f), new Vector3(0.12f, 0.4f, 0.12f), Leather, turn: new Vector3(0f, 0f, 90f));
        return b;
    }

    private static GameObject Quiver()
    {
        var b = Piece(ItemType.Bag, 2, "Quiver", "bag", Vector3.Zero);
        // Tube and feathers share this tilt. It leans the y axis towards -x, which is why the
        // feathers are 0.13 to that side and 0.29 higher than the tube's centre; a new angle needs
        // a new offset for them.
        var tilt = new Vector3(0f, 0f, 25f);
        Part(b, "Tube", Primitive.Cylinder, new Vector3(0.05f, 0.05f, -0.06f), new Vector3(0.15f, 0.52f, 0.15f), Wood, turn: tilt);
        Part(b, "Feathers", Primitive.Cone, new Vector3(-0.08f, 0.34f, -0.06f), new Vector3(0.13f, 0.14f, 0.13f), Red, turn: tilt);
        return b;
    }

    private static GameObject Jetpack()
    {
        var b = Piece(ItemType.Bag, 3, "Jetpack", "bag", Vector3.Zero);
        Part(b, "TankL", Primitive.Cylinder, new Vector3(-0.1f, 0.02f, -0.08f), new Vector3(0.16f, 0.44f, 0.16f), Steel, 0.05f);
        Part(b, "TankR", Primitive.Cylinder, new Vector3(0.1f, 0.02f, -0.08f), new Vector3(0.16f, 0.44f, 0.16f), Steel, 0.05f);
        // The negative height turns the cone upside down, so the flame points downwards.
        Part(b, "FlameL", Primitive.Cone, new Vector3(-0.1f, -0.3f, -0.08f), new Vector3(0.12f, -0.2f, 0.12f), Rgb(1f, 0.6f, 0.18f), 1f);
        Part(b, "FlameR", Primitive.Cone, new Vector3(0.1f, -0.3f, -0.08f), new Vector3(0.12f, -0.2f, 0.12f), Rgb(1f, 0.6f, 0.18f), 1f);
        return b;
    }

    // ---- clothes: the body's look -------------------------------------------------------------

    private static GameObject Clothing(int index, string title, BodyMesh look)
    {
        var c = Piece(ItemType.Clothes, index, title, "clothes", Vector3.Zero);
        // Only the look is stored and no shape is added, so this piece draws nothing by itself.
        c.AddComponent<CharacterMesh>().Mesh = look;
        return c;
    }
}
