using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The hero: a rounded low-poly figure of the zombies' family (big friendly head, short body) on a skeleton
/// (hips, spine, head, arms with elbows, legs with knees) under one pivot, in hero units (about 1.3 tall,
/// the head's centre at 1.15, the chest at 0.72, where the worn pieces go).
/// </summary>
internal static class Hero
{
    private static readonly Vector4 Skin = Hex(0xF5CBA7);
    private static readonly Vector4 Hair = Hex(0x6B4226);
    private static readonly Vector4 Shirt = Hex(0x2D8CFF);
    private static readonly Vector4 Trousers = Hex(0x3E4A6B);
    private static readonly Vector4 Boots = Hex(0x5A3A24);
    private static readonly Vector4 Ink = Hex(0x2B2D42);

    // The shirt's own parts are white: the worn clothes' colour is laid over them.
    private static readonly Vector4 Cloth = Hex(0xFFFFFF);

    /// <summary>Builds the figure and its look on <paramref name="hero"/>; the look is returned so the worn
    /// pieces' holders can be hung on its bones once they are made.</summary>
    public static HeroLook Build(Scene scene, GameObject hero)
    {
        var figure = Bone(scene, hero.Transform, "Figure", Vector3.Zero);
        var hips = Bone(scene, figure, "Hips", new Vector3(0f, 0.47f, 0f));
        Mesh(scene, hips, "Pelvis", Cached("hero/pelvis", static () => new MeshBuilder().Ball(Vector3.Zero, new Vector3(0.3f, 0.14f, 0.22f), Trousers)
            .Limb(new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0.09f, 0f), 0.165f, 0.165f, Ink, 10)
            .Box(new Vector3(0f, 0.065f, 0.115f), new Vector3(0.07f, 0.05f, 0.02f), Hex(0xFFC83D)).Build()), Vector3.Zero);
        var legs = new Transform[2];
        var shins = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            legs[i] = Bone(scene, hips, i == 0 ? "LegL" : "LegR", new Vector3(side * 0.085f, 0f, 0f));
            Mesh(scene, legs[i], "Thigh", Cached("hero/thigh", static () => new MeshBuilder()
                .Limb(Vector3.Zero, new Vector3(0f, -0.22f, 0f), 0.07f, 0.06f, Trousers).Ball(new Vector3(0f, -0.22f, 0f), new Vector3(0.12f), Trousers, 4, 7).Build()), Vector3.Zero);
            shins[i] = Bone(scene, legs[i], i == 0 ? "ShinL" : "ShinR", new Vector3(0f, -0.22f, 0f));
            Mesh(scene, shins[i], "Shin", Cached("hero/shin", static () => new MeshBuilder()
                .Limb(Vector3.Zero, new Vector3(0f, -0.17f, 0f), 0.058f, 0.055f, Trousers)
                .Limb(new Vector3(0f, -0.12f, 0f), new Vector3(0f, -0.19f, 0f), 0.07f, 0.072f, Boots)
                .Ball(new Vector3(0f, -0.2f, 0.04f), new Vector3(0.13f, 0.08f, 0.22f), Boots).Build()), Vector3.Zero);
        }

        var spine = Bone(scene, hips, "Spine", new Vector3(0f, 0.02f, 0f));
        var shirt = Mesh(scene, spine, "Body", Cached("hero/body", BodyMesh), Vector3.Zero);
        var head = Bone(scene, spine, "Skull", new Vector3(0f, 0.5f, 0f));
        Mesh(scene, head, "Face", Cached("hero/head", HeadMesh), Vector3.Zero);
        var arms = new Transform[2];
        var forearms = new Transform[2];
        var sleeves = new MeshRenderer[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            arms[i] = Bone(scene, spine, i == 0 ? "ArmL" : "ArmR", new Vector3(side * 0.25f, 0.42f, 0f));
            sleeves[i] = Mesh(scene, arms[i], "UpperArm", Cached("hero/arm", static () => new MeshBuilder()
                .Ball(Vector3.Zero, new Vector3(0.13f), Cloth, 4, 7).Limb(Vector3.Zero, new Vector3(0f, -0.19f, 0f), 0.06f, 0.052f, Cloth).Build()), Vector3.Zero);
            forearms[i] = Bone(scene, arms[i], i == 0 ? "ForearmL" : "ForearmR", new Vector3(0f, -0.19f, 0f));
            Mesh(scene, forearms[i], "Forearm", Cached("hero/forearm", static () => new MeshBuilder()
                .Limb(Vector3.Zero, new Vector3(0f, -0.16f, 0f), 0.048f, 0.044f, Skin).Ball(new Vector3(0f, -0.19f, 0.01f), new Vector3(0.1f, 0.1f, 0.09f), Skin, 4, 7).Build()), Vector3.Zero);
        }

        var look = hero.AddComponent<HeroLook>();
        look.Figure = figure;
        look.Hips = hips;
        look.Spine = spine;
        look.Head = head;
        look.LegL = legs[0];
        look.LegR = legs[1];
        look.ShinL = shins[0];
        look.ShinR = shins[1];
        look.ArmL = arms[0];
        look.ArmR = arms[1];
        look.ForearmL = forearms[0];
        look.ForearmR = forearms[1];
        look.Shirt = [shirt, sleeves[0], sleeves[1]];
        foreach (var r in look.Shirt)
        {
            r.Material.Color = Shirt;
        }

        return look;
    }

    /// <summary>Hangs the worn pieces' holders (made beside the figure in hero units) on the bones they belong to.</summary>
    public static void HangPieces(GameObject hero, HeroLook look)
    {
        Hang(hero, "HeadItemContent", look.Head);
        Hang(hero, "BagContent", look.Spine);
        Hang(hero, "ClothesContent", look.Spine);
        Hang(hero, "WeaponHolder", look.Figure);
    }

    private static void Hang(GameObject hero, string name, Transform? bone)
    {
        var piece = hero.FindChild(name);
        if (piece != null && bone != null && piece.Transform.Parent == hero.Transform)
        {
            piece.Transform.SetParent(bone, worldPositionStays: true);
        }
    }

    private static Transform Bone(Scene scene, Transform parent, string name, Vector3 at)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>A short rounded body in its shirt (coloured by the worn clothes).</summary>
    private static MeshData BodyMesh()
    {
        var b = new MeshBuilder();
        b.Frustum(Matrix4x4.CreateScale(1f, 0.4f, 0.72f) * Matrix4x4.CreateTranslation(0f, 0.24f, 0f), 0.17f, 0.2f, 10, Cloth);
        b.Ball(new Vector3(0f, 0.4f, 0f), new Vector3(0.46f, 0.2f, 0.3f), Cloth, 5, 10);
        b.Ball(new Vector3(0f, 0.3f, -0.09f), new Vector3(0.3f, 0.26f, 0.14f), Shade(Cloth, 0.92f), 4, 8);
        return b.Build();
    }

    /// <summary>The big round head: hair swept over, ears, big eyes with highlights, brows, a smile and cheeks.</summary>
    private static MeshData HeadMesh()
    {
        var b = new MeshBuilder();
        var c = new Vector3(0f, 0.15f, 0f);
        b.Limb(new Vector3(0f, -0.08f, 0f), new Vector3(0f, 0.02f, 0f), 0.06f, 0.055f, Skin);
        b.Ball(c, new Vector3(0.36f, 0.35f, 0.34f), Skin, 7, 12);
        b.Ball(c + new Vector3(0f, 0.07f, -0.03f), new Vector3(0.38f, 0.27f, 0.36f), Hair, 5, 10);
        b.Ball(c + new Vector3(0.05f, 0.12f, 0.12f), new Vector3(0.2f, 0.08f, 0.14f), Shade(Hair, 1.15f), 3, 7);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Ball(c + new Vector3(side * 0.18f, -0.01f, 0f), new Vector3(0.06f, 0.09f, 0.07f), Shade(Skin, 0.95f), 3, 6);
            var eye = c + new Vector3(side * 0.075f, -0.005f, 0.155f);
            b.Ball(eye, new Vector3(0.075f, 0.09f, 0.04f), Hex(0xFFFFFF), 4, 8);
            b.Ball(eye + new Vector3(0f, -0.005f, 0.014f), new Vector3(0.045f, 0.06f, 0.03f), Ink, 4, 8);
            b.Ball(eye + new Vector3(side * -0.01f, 0.015f, 0.03f), new Vector3(0.016f), Hex(0xFFFFFF), 2, 4);
            b.Box(eye + new Vector3(0f, 0.06f, 0.004f), new Vector3(0.06f, 0.014f, 0.02f), Shade(Hair, 0.8f), side * 8f);
            b.Ball(c + new Vector3(side * 0.11f, -0.06f, 0.13f), new Vector3(0.05f, 0.03f, 0.02f), Hex(0xF29A8E), 2, 5);
        }

        b.Ball(c + new Vector3(0f, -0.035f, 0.17f), new Vector3(0.035f, 0.03f, 0.03f), Shade(Skin, 0.9f), 2, 5);
        b.Box(c + new Vector3(0f, -0.085f, 0.155f), new Vector3(0.07f, 0.016f, 0.02f), Hex(0x8E3B46));
        return b.Build();
    }
}

/// <summary>Moves the hero's bones: it breathes while it waits, raises its arms to aim while a zombie is on
/// the road, kicks back at every shot (the <c>Gunplay</c> trigger), cheers with both arms up on the victory
/// screen, and turns slowly before the camera on its own screen.</summary>
[OnlyLooks]
public sealed class HeroLook : Component
{
    private const float RecoilSeconds = 0.22f;
    private const float StandScale = 0.66f;
    private static readonly Vector3 StandOffset = new(0f, -0.12f, 0f);

    public Transform? Figure;
    public Transform? Hips;
    public Transform? Spine;
    public Transform? Head;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? ShinL;
    public Transform? ShinR;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? ForearmL;
    public Transform? ForearmR;

    /// <summary>The shirt's parts: they take the colour of the worn clothes.</summary>
    public MeshRenderer[] Shirt = [];

    private AnimationTriggers? anim;
    private MeshRenderer? clothes;
    private GameManager? gm;
    private float clock;
    private float aim;
    private float cheerFor;
    private float turn;
    private Vector3 hipsRest;

    /// <summary>Shots played (the recoil's starts), for tests and tools.</summary>
    public int Recoils { get; private set; }

    protected override void OnStart()
    {
        anim = GetComponent<AnimationTriggers>();
        gm = GetService<GameManager>();
        hipsRest = Hips?.LocalPosition ?? Vector3.Zero;
        clothes = GetComponent<Gatehold.Character.CharacterItemController>()?.ClothesContent;
    }

    /// <summary>The worn clothes (and the Rage look laid on them) are shown on the shirt itself.</summary>
    private void Dress()
    {
        if (clothes == null)
        {
            return;
        }

        clothes.Enabled = false;
        var m = clothes.Material;
        for (var i = 0; i < Shirt.Length; i++)
        {
            var own = Shirt[i].Material;
            own.Color = m.Color with { W = 1f };
            own.Emission = m.Emission;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        clock += dt;
        Dress();
        var screen = gm?.MainState?.CurrentIndex ?? -1;
        var cheering = screen == (int)MainScreen.Victory;
        var onStand = screen == (int)MainScreen.EquipmentStore;
        var fighting = gm != null && gm.GetService<Waves>() is { ActiveZombie.Count: > 0 };
        aim = Approach(aim, fighting && !cheering && !onStand ? 1f : 0f, dt * 4f);
        cheerFor = cheering ? cheerFor + dt : 0f;

        var breathe = MathF.Sin(clock * 2.2f);
        float spine = 2f * breathe, spineYaw = 0f, nod = -1.5f * breathe, tilt = 0f, bob = 0.006f * breathe;
        var armL = -8f - (48f * aim);
        var armR = -10f - (52f * aim);
        float rollL = 6f + (22f * aim), rollR = -6f + (6f * aim), elbowL = -14f - (32f * aim), elbowR = -12f - (20f * aim);
        float thighL = 0f, thighR = 0f, kneeL = 0f, kneeR = 0f;

        // The shot: the arms kick up and back, the body leans back and the head jolts.
        if (anim != null && anim.Current == "Gunplay")
        {
            if (anim.Changes != seenShots)
            {
                seenShots = anim.Changes;
                Recoils++;
            }

            var k = anim.StateTime < RecoilSeconds ? 1f - (anim.StateTime / RecoilSeconds) : 0f;
            k *= k;
            armR -= 22f * k;
            armL -= 16f * k;
            elbowR += 12f * k;
            spine -= 9f * k;
            nod -= 8f * k;
            bob -= 0.01f * k;
        }

        if (cheering)
        {
            // Both arms up, waving, and little jumps.
            var wave = MathF.Sin(cheerFor * 9f);
            var up = MathF.Min(1f, cheerFor * 5f);
            armL += (-160f - armL) * up;
            armR += (-160f - armR) * up;
            rollL = -20f + (12f * wave);
            rollR = 20f - (12f * wave);
            elbowL = elbowR = -20f;
            var hop = MathF.Abs(MathF.Sin(cheerFor * 6f));
            bob = 0.1f * hop * up;
            kneeL = kneeR = 30f * (1f - hop) * up;
            thighL = thighR = -15f * (1f - hop) * up;
            nod = -12f * up;
        }

        // On its own screen the hero turns slowly on the spot, to be seen from every side.
        turn = onStand ? turn + (dt * 25f) : 0f;
        tilt += 3f * MathF.Sin(clock * 0.7f) * (1f - aim);
        Figures.Turn(Figure, 0f, onStand ? turn : 0f, 0f);
        if (Figure != null)
        {
            // Before the camera the hero stands lower and a little smaller, to be seen whole under the title.
            Figure.LocalPosition = onStand ? StandOffset : Vector3.Zero;
            Figure.LocalScale = new Vector3(onStand ? StandScale : 1f);
        }

        Figures.Turn(Spine, spine, spineYaw, 0f);
        Figures.Turn(Head, nod, 0f, tilt);
        Figures.Turn(ArmL, armL, 0f, rollL);
        Figures.Turn(ArmR, armR, 0f, rollR);
        Figures.Turn(ForearmL, elbowL);
        Figures.Turn(ForearmR, elbowR);
        Figures.Turn(LegL, thighL);
        Figures.Turn(LegR, thighR);
        Figures.Turn(ShinL, kneeL);
        Figures.Turn(ShinR, kneeR);
        if (Hips != null)
        {
            Hips.LocalPosition = hipsRest + new Vector3(0f, bob, 0f);
        }
    }

    private int seenShots;

    private static float Approach(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
