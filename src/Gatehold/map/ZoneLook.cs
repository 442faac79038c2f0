namespace Gatehold.Map;

/// <summary>
/// What a zone changes beyond its own objects: the sky, the sunlight's colour, and the pieces of the
/// plain battlefield it replaces with its own (hidden while any zone stands).
/// </summary>
public sealed class ZoneLook : Component
{
    public Vector4 Sky = new(0.56f, 0.76f, 0.94f, 1f);
    public Vector3 SunColor = Vector3.One;

    /// <summary>Names of top-level objects of the battlefield this zone stands in for.</summary>
    public string[] Replaces = [];

    protected override void OnCreate()
    {
        var scene = Scene;
        scene.Background = Sky;
        if (scene.Sun.Exists())
        {
            scene.Sun.Color = SunColor;
        }

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r != GameObject && !r.IsDestroyed && r.GetComponent<ZoneLook>() == null && Array.IndexOf(Replaces, r.Name) >= 0)
            {
                r.SetActive(false);
            }
        }
    }
}
