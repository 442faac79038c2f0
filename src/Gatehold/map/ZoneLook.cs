namespace Gatehold.Map;

/// <summary>
/// What a zone changes beyond its own objects: the air (sky, horizon and fog, ambient light), the tint
/// of the sunlight, and which pieces of the plain battlefield it stands in for. A zone that keeps the
/// plain battlefield (<see cref="KeepsWorld"/>) brings back its pieces and its air as they were built.
/// </summary>
public sealed class ZoneLook : Component
{
    /// <summary>The top-level pieces of the battlefield a zone may stand in for.</summary>
    public static readonly string[] Replaceable = ["Ground", "Props"];

    public bool KeepsWorld;
    public AirColors Air;
    public Vector3 SunColor = Vector3.One;

    protected override void OnCreate()
    {
        var scene = Scene;
        var air = scene.FindFirst<Atmosphere>();
        var sun = scene.Sun.Exists() ? scene.Sun : null;
        var plain = air?.GameObject.GetComponent<PlainAir>();
        if (air != null && plain == null)
        {
            plain = air.GameObject.AddComponent<PlainAir>();
            plain.Keep(air, sun);
        }

        if (KeepsWorld)
        {
            plain?.Restore(air!, sun);
        }
        else
        {
            if (air != null)
            {
                air.Colors = Air;
            }

            if (sun != null)
            {
                sun.Color = SunColor;
            }
        }

        scene.Background = air?.Horizon ?? Air.Horizon;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.IsDestroyed && Array.IndexOf(Replaceable, r.Name) >= 0)
            {
                r.SetActive(KeepsWorld);
            }
        }
    }
}

/// <summary>The air and sunlight of the plain battlefield, kept when a zone first changes them.</summary>
public sealed class PlainAir : Component
{
    private AirColors colors;
    private Vector3 sunColor = Vector3.One;

    public void Keep(Atmosphere air, Light? sun)
    {
        colors = air.Colors;
        sunColor = sun?.Color ?? Vector3.One;
    }

    public void Restore(Atmosphere air, Light? sun)
    {
        air.Colors = colors;
        if (sun != null)
        {
            sun.Color = sunColor;
        }
    }
}
