/*
 * Fills an empty scene in one pass and wires its objects together through fields of GameManager
 * and TurretBoard. The order of calls in Build matters, because later steps take objects made by
 * earlier ones: dressing takes the character and the managers, the turret stock takes the zombie
 * mark's transform, and the HUD takes the manager, the board and the tutorial. The position tables
 * at the top drive the slot loops, so the number of slots follows from their lengths. Parachutes,
 * padlocks and bullets are only registered by name here, as factories.
 */
using Gatehold.Board;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Map;
using Gatehold.Progress;
using Gatehold.Tutorial;
using static Gatehold.Kit.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// Builds "SampleScene": the camera over the board, the road the zombies walk from z = 15 to z = 1, the
/// castle with the character, the slots, the trash, the templates and the HUD with its panels.
/// The one place that knows where things stand and how they look.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// With the 45-degree pitch set in Build, the centre of the view meets the ground (y = 0) at
    /// about z = -7.18 + 7.48 = 0.3, just ahead of the front row.
    /// </summary>
    public static readonly Vector3 CameraPlay = new(0f, 7.48f, -7.18f);
    /// <summary>
    /// Columns for the front row and the storage rows alike, 1.15 apart and centred on x = 0. Slot
    /// colliders are 1.05 wide, which leaves a gap of 0.1 between neighbours.
    /// </summary>
    public static readonly float[] SlotX = [-1.725f, -0.575f, 0.575f, 1.725f];
    public const float FrontZ = -0.45f;
    /// <summary>
    /// Rows 0.9 apart for colliders 0.85 deep. The order counts: Slots locks whichever row comes
    /// last in this table.
    /// </summary>
    public static readonly float[] StorageZ = [-2.3f, -3.2f, -4.1f];

    /// <summary>Front slots locked on a first run (the outer two); the back storage row is locked too.</summary>
    public static readonly int[] LockedFront = [0, 3];

    /// <summary>
    /// The trash collider is 0.8 deep, so it starts at z = -4.55, just behind the last storage row,
    /// which ends at -4.1 - 0.425 = -4.525. Moving either one closer makes them overlap.
    /// </summary>
    public const float TrashZ = -4.95f;

    public static void Build(Scene scene)
    {
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<PlayerPreferences>();
        managers.AddComponent<Gatehold.Combat.Waves>();
        var turrets = managers.AddComponent<TurretBoard>();
        var gm = managers.AddComponent<GameManager>();
        var board = managers.AddComponent<DragAndDrop>();
        var tutorial = managers.AddComponent<TutorialManager>();
        Zones.Fill(managers.AddComponent<MapManager>());

        var cam = scene.Create<Camera>("Main Camera");
        cam.Transform.Position = CameraPlay;
        cam.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        cam.FieldOfView = 65f;

        var sun = scene.Create<Light>("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        sun.Color = new Vector3(1f, 0.93f, 0.8f);
        sun.Intensity = 0.8f;
        gm.DirectionalLight = sun;

        World(scene);
        gm.Character = Character(scene, out var weapon);
        gm.Weapon = weapon;
        Gatehold.Character.ItemModels.Dress(scene, gm.Character, managers);
        // HangPieces finds the holders by name among the hero's children and silently skips a
        // missing one, so it has to come after the steps that make them. The look itself was added
        // by Hero.Build inside Character.
        Hero.HangPieces(gm.Character, gm.Character.GetComponent<HeroLook>()!);
        RewardLooks.Build(gm);
        Slots(scene, turrets);
        var trash = scene.Create<BoxCollider>("Trash");
        trash.GameObject.Tag = "trash";
        trash.Transform.Position = new Vector3(0f, 0f, TrashZ);
        trash.Size = new Vector3(2.6f, 0.2f, 0.8f);
        CursorLook.Build(scene, managers, trash.GameObject);

        // Made before the turret stock, because the stock's build callback captures this transform
        // as the turrets' aim.
        var mark = scene.CreateObject("CurrentZombieMark").AddComponent<Gatehold.Combat.CurrentZombieMark>();
        mark.Transform.Position = new Vector3(0f, 0.8f, 15f);
        var kinds = new Gatehold.Combat.TurretKind[TurretCatalog.Levels];
        for (var i = 0; i < kinds.Length; i++)
        {
            // Levels count from 1 and the array from 0, so kinds[0] describes level 1.
            kinds[i] = new(i + 1, TurretCatalog.Name(i + 1), TurretCatalog.DamagePerSecond(i + 1));

            // Every level's meshes are built with the scene: a turret dressed as a level in play only points at them.
            TurretModels.For(i + 1);
        }

        var aim = mark.Transform;
        turrets.Turrets = new Gatehold.Combat.TurretStock(scene, kinds, TurretRigs.FromLevel, level => Turret(level, aim), Templates.Dress);
        scene.Factories.Add(Templates.ParachuteName, Templates.Parachute);
        // The board gets the same name the factory was registered under; the two must stay equal
        // for the lookup to work.
        turrets.Parachute = Templates.ParachuteName;
        gm.Waves.Zombies = Zombies.AddFactories(scene);
        scene.Factories.Add(Templates.PadlockName, Templates.Padlock);
        scene.Factories.AddPooled(Templates.BulletName, static () => Templates.Bullet().GetComponent<Gatehold.Combat.Bullet>()!);

        Effects.Build(scene);
        Hud.Build(scene, gm, board, tutorial);
        Ads.Build(scene);
        Gatehold.Shell.ShellObjects.Build(scene);
    }

    /// <summary>
    /// Inside this class the plain name World means this method, so the type has to be reached
    /// through its namespace.
    /// </summary>
    private static void World(Scene scene) => SceneSetup.World.Build(scene);

    /// <summary>A turret of that level; from <see cref="TurretRigs.FromLevel"/> up with the aiming rig, which looks at the mark.</summary>
    private static Gatehold.Combat.TurretInfo Turret(int level, Transform mark)
    {
        var turret = Templates.Turret(level);
        if (level >= TurretRigs.FromLevel)
        {
            TurretRigs.Fit(turret, mark);
        }

        return turret.GetComponent<Gatehold.Combat.TurretInfo>()!;
    }

    /// <summary>
    /// Positions below are in the hero's own units and shrink by the 0.8 scale: the holder's height
    /// of 0.75 ends up at 0.13 + 0.75 * 0.8 = 0.73 in the world.
    /// </summary>
    private static GameObject Character(Scene scene, out GameObject weapon)
    {
        var ch = scene.CreateObject("Character");
        ch.Transform.Position = new Vector3(0.13f, 0.13f, -1.7f);
        ch.Transform.LocalScale = new Vector3(0.8f);
        ch.AddComponent<AnimationTriggers>();
        Hero.Build(scene, ch);
        // Hero.HangPieces looks this object up by its name and moves it under the figure, so a
        // rename here must be made there too.
        var holder = scene.CreateObject("WeaponHolder", ch.Transform);
        holder.Transform.LocalPosition = new Vector3(0.28f, 0.75f, 0.15f);
        var fx = holder.AddComponent<ProjectileEffect>();
        Prim(scene, holder.Transform, "Gun", Primitive.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.12f, 0.12f, 0.45f), Rgb(0.2f, 0.2f, 0.22f));
        weapon = scene.CreateObject("Weapon", holder.Transform);
        // Just past the gun's front end, which lies at 0.15 + 0.45 / 2 = 0.375, so the flash
        // appears at the muzzle.
        weapon.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        fx.Flash = Prim(scene, weapon.Transform, "Flash", Primitive.Sphere, Vector3.Zero, new Vector3(0.2f), Rgb(1f, 0.85f, 0.3f), 1f).GameObject;
        return ch;
    }

    private static void Slots(Scene scene, TurretBoard board)
    {
        var front = new GameObject[SlotX.Length];
        for (var i = 0; i < SlotX.Length; i++)
        {
            // IndexOf gives -1 for an index that is not listed, so only slots 0 and 3 start
            // locked.
            front[i] = Slot(scene, $"FrontSlot{i}", new Vector3(SlotX[i], 0f, FrontZ), true, Array.IndexOf(LockedFront, i) >= 0);
        }

        var storage = new GameObject[SlotX.Length * StorageZ.Length];
        for (var row = 0; row < StorageZ.Length; row++)
        {
            for (var i = 0; i < SlotX.Length; i++)
            {
                // Storage is numbered row by row: row 1, column 2 gives 1 * 4 + 2 = Slot6. The
                // last row, Slot8 to Slot11, starts locked.
                storage[(row * SlotX.Length) + i] = Slot(scene, $"Slot{(row * SlotX.Length) + i}", new Vector3(SlotX[i], 0f, StorageZ[row]), false, row == StorageZ.Length - 1);
            }
        }

        board.Slots = storage;
        board.ActiveSlots = front;
    }

    private static GameObject Slot(Scene scene, string name, Vector3 at, bool front, bool locked)
    {
        var go = scene.CreateObject(name);
        go.Tag = "slot";
        go.Transform.Position = at;
        var info = go.AddComponent<SlotInfo>();
        info.ActiveSlot = front;
        info.IsLock = locked;
        var c = go.AddComponent<BoxCollider>();
        // Half the height of 0.08, so the box rests on the ground instead of sinking into it.
        c.Center = new Vector3(0f, 0.04f, 0f);
        c.Size = new Vector3(1.05f, 0.08f, 0.85f);

        // The platform itself is part of the world's one mesh of platforms.
        return go;
    }
}
