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
    public Vector4 SkyTop;
    public Vector4 Horizon;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public float FogStart;
    public float FogEnd;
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
                air.SkyTop = SkyTop;
                air.Horizon = Horizon;
                air.SkyAmbient = SkyAmbient;
                air.GroundAmbient = GroundAmbient;
                air.FogStart = FogStart;
                air.FogEnd = FogEnd;
            }

            if (sun != null)
            {
                sun.Color = SunColor;
            }
        }

        scene.Background = air?.Horizon ?? Horizon;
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
    private Vector4 skyTop;
    private Vector4 horizon;
    private Vector3 skyAmbient;
    private Vector3 groundAmbient;
    private float fogStart;
    private float fogEnd;
    private Vector3 sunColor = Vector3.One;

    public void Keep(Atmosphere air, Light? sun)
    {
        skyTop = air.SkyTop;
        horizon = air.Horizon;
        skyAmbient = air.SkyAmbient;
        groundAmbient = air.GroundAmbient;
        fogStart = air.FogStart;
        fogEnd = air.FogEnd;
        sunColor = sun?.Color ?? Vector3.One;
    }

    public void Restore(Atmosphere air, Light? sun)
    {
        air.SkyTop = skyTop;
        air.Horizon = horizon;
        air.SkyAmbient = skyAmbient;
        air.GroundAmbient = groundAmbient;
        air.FogStart = fogStart;
        air.FogEnd = fogEnd;
        if (sun != null)
        {
            sun.Color = sunColor;
        }
    }
}
