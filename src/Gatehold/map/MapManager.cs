namespace Gatehold.Map;

/// <summary>The zones of the battlefield. Until the map lands there is one zone and nothing to change.</summary>
public sealed class MapManager : Component
{
    public static MapManager? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Places the zone that the highest turret level calls for.</summary>
    public void Init()
    {
    }

    /// <summary>Changes the zone when a merge has lifted the highest level into another one.</summary>
    public void InitNewMap()
    {
    }
}
