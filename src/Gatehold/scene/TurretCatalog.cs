namespace Gatehold.SceneSetup;

/// <summary>The turrets of every level in one table: name, damage per second and look.</summary>
public static class TurretCatalog
{
    public const int Levels = 30;

    /// <summary>Six families of five levels each; the shape changes with the family.</summary>
    private static readonly string[] Families = ["Cannon", "Twin", "Gatling", "Rocket", "Laser", "Tesla"];

    private static readonly Vector4[] FamilyColors =
    [
        new(0.55f, 0.58f, 0.62f, 1f),
        new(0.30f, 0.55f, 0.85f, 1f),
        new(0.35f, 0.70f, 0.35f, 1f),
        new(0.85f, 0.45f, 0.20f, 1f),
        new(0.80f, 0.25f, 0.55f, 1f),
        new(0.95f, 0.80f, 0.25f, 1f),
    ];

    private static readonly string[] Ranks = ["I", "II", "III", "IV", "V"];

    public static string Name(int level) => $"{Families[Family(level)]} {Ranks[(level - 1) % 5]}";

    /// <summary>0 for cannons (levels 1-5) up to 5 for tesla coils (levels 26-30).</summary>
    public static int Family(int level) => (level - 1) / 5;

    /// <summary>Damage per second of firing: each level about 1.6 times the one below.</summary>
    public static int DamagePerSecond(int level) => (int)MathF.Round(30f * MathF.Pow(1.6f, level - 1));

    /// <summary>Colour rises in brightness within a family; the last zone's turrets glow.</summary>
    public static Vector4 Color(int level)
    {
        var c = FamilyColors[Family(level)];
        var rank = (level - 1) % 5;
        var lift = rank * 0.06f;
        return new Vector4(MathF.Min(1f, c.X + lift), MathF.Min(1f, c.Y + lift), MathF.Min(1f, c.Z + lift), 1f);
    }

    public static float Emission(int level) => level > 20 ? 0.15f + (0.03f * ((level - 1) % 10)) : 0f;

    /// <summary>Overall size: grows a little with the rank inside a family.</summary>
    public static float Size(int level) => 0.72f + (0.045f * ((level - 1) % 5));
}
