namespace Gatehold.Kit;

/// <summary>The turrets of every level in one table: name, damage per second and look.</summary>
public static class TurretCatalog
{
    public const int Levels = 30;

    /// <summary>Six families of five levels each; the shape changes with the family.</summary>
    private static readonly string[] Families = ["Cannon", "Twin", "Mortar", "Rocket", "Tesla", "Beam"];

    private static readonly Vector4[] FamilyColors =
    [
        new(0.36f, 0.56f, 0.86f, 1f),
        new(0.93f, 0.55f, 0.22f, 1f),
        new(0.38f, 0.68f, 0.34f, 1f),
        new(0.86f, 0.3f, 0.3f, 1f),
        new(0.56f, 0.42f, 0.88f, 1f),
        new(0.94f, 0.78f, 0.26f, 1f),
    ];

    /// <summary>The badge's rim and the trim by rank within a family: bronze, silver, gold, ruby, diamond.</summary>
    private static readonly Vector4[] RankColors =
    [
        new(0.80f, 0.50f, 0.26f, 1f),
        new(0.80f, 0.83f, 0.88f, 1f),
        new(1.00f, 0.78f, 0.24f, 1f),
        new(0.90f, 0.16f, 0.32f, 1f),
        new(0.55f, 0.92f, 1.00f, 1f),
    ];

    private static readonly string[] Ranks = ["I", "II", "III", "IV", "V"];

    public static string Name(int level) => $"{Families[Family(level)]} {Ranks[Rank(level)]}";

    /// <summary>0 for cannons (levels 1-5) up to 5 for beams (levels 26-30).</summary>
    public static int Family(int level) => (level - 1) / 5;

    /// <summary>0 to 4: the place within the family, which adds parts to the model.</summary>
    public static int Rank(int level) => (level - 1) % 5;

    /// <summary>Damage per second of firing: each level about 1.6 times the one below.</summary>
    public static int DamagePerSecond(int level) => (int)MathF.Round(30f * MathF.Pow(1.6f, level - 1));

    /// <summary>Colour rises in brightness within a family; the last zone's turrets glow.</summary>
    public static Vector4 Color(int level)
    {
        var c = FamilyColors[Family(level)];
        var lift = Rank(level) * 0.05f;
        return new Vector4(MathF.Min(1f, c.X + lift), MathF.Min(1f, c.Y + lift), MathF.Min(1f, c.Z + lift), 1f);
    }

    public static Vector4 RankColor(int level) => RankColors[Rank(level)];

    public static float Emission(int level) => level > 20 ? 0.1f + (0.02f * ((level - 1) % 10)) : 0f;

    /// <summary>Overall size: grows a little with the rank inside a family.</summary>
    public static float Size(int level) => 0.76f + (0.035f * Rank(level));

    /// <summary>The icon name of level <paramref name="level"/>'s own picture (the window draws each level's
    /// model into one once); made once, so showing a picture allocates nothing.</summary>
    public static string PictureName(int level) => PictureNames[Math.Clamp(level, 1, Levels)];

    /// <summary>The start of a turret level's picture name: the level follows.</summary>
    public const string PicturePrefix = "turret.level.";

    private static readonly string[] PictureNames = MakePictureNames();

    private static string[] MakePictureNames()
    {
        var names = new string[Levels + 1];
        for (var level = 1; level <= Levels; level++)
        {
            names[level] = PicturePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        names[0] = names[1];
        return names;
    }
}
