namespace Gatehold.Flow;

/// <summary>
/// The map as the day's flow drives it: brought to the zone the highest turret level has reached (at
/// start, at once; after a new level's presentation, with the map's arrival), and opened from the HUD.
/// The map registers itself under this service.
/// </summary>
public interface IZoneMap
{
    /// <summary>Puts the battlefield in the zone the highest level has reached, without a show.</summary>
    void Init();

    /// <summary>After a new level: moves on to the next zone with the map's arrival, when that level opens one.</summary>
    void InitNewMap();

    /// <summary>Opens the map, with or without its arrival animation.</summary>
    void OpenMapCanvas(bool isAnim);
}
