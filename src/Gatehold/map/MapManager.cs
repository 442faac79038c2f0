using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Map;

/// <summary>
/// The zones of the battlefield: which one stands (by the highest turret level ever made), the copy that
/// forms it, and their names. Opens and closes the map screen with a camera rise and a white fade, and
/// when a merge lifts the player into a new zone, exchanges the zone behind the map while it plays.
/// </summary>
public sealed class MapManager : Component, IZoneMap, IReportContributor
{
    /// <summary>Camera height during play and while the map is open.</summary>
    public const float PlayHeight = 7.48f;
    public const float MapHeight = 15f;


    /// <summary>The copy of a zone template that forms the battlefield now.</summary>
    public GameObject? ActiveZone;

    /// <summary>Index of the active zone in <see cref="Zones"/>; -1 until one was placed.</summary>
    public int ActiveZoneId = -1;

    /// <summary>The names of the zone environments' factories, by zone index (at least three).</summary>
    public string[] Zones = [];

    /// <summary>The keys of the zones' names in the language tables, by zone index.</summary>
    public string[] ZoneNames = [];

    private bool opening;
    private bool closing;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Scene.Services.Add<IZoneMap>(this);
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Scene.Services.Remove<IZoneMap>(this);
    }

    /// <summary>The zone of a highest turret level: 0 up to level 9, 1 from level 10, 2 from level 20.</summary>
    public static int ZoneOf(int level) => level >= 20 ? 2 : level >= 10 ? 1 : 0;

    /// <summary>The zone the stored highest turret level calls for.</summary>
    public int GetActiveZone() => ZoneOf(GetService<PlayerPreferences>()?.GetMaxTurretLevel() ?? 1);

    /// <summary>Places the rule's zone at once, without animation, when it is not the one standing.</summary>
    public void Init()
    {
        var z = GetActiveZone();
        if (z != ActiveZoneId)
        {
            ChangeMap(z);
        }
    }

    /// <summary>After a merge made a new highest level: a new zone is exchanged behind the opening map. An ad
    /// on screen (the new turret's prize watched for more) goes first: the map arrives once it has closed.</summary>
    public void InitNewMap()
    {
        var z = GetActiveZone();
        if (z == ActiveZoneId || opening)
        {
            return;
        }

        if (GetService<Gatehold.Platform.Ads.IAdScreen>() is { AdOnScreen: true })
        {
            StartRoutine(ChangeMapAfterAd());
            return;
        }

        StartChangeMap(z);
    }

    private IEnumerator<Wait> ChangeMapAfterAd()
    {
        while (GetService<Gatehold.Platform.Ads.IAdScreen>() is { AdOnScreen: true })
        {
            yield return Wait.NextFrame;
        }

        InitNewMap();
    }

    /// <summary>Exchanges the zone at once.</summary>
    public void ChangeMap(int mapVal)
    {
        if (mapVal < 0 || mapVal >= Zones.Length || Zones[mapVal] == null)
        {
            Log.Warning($"MapManager: no zone factory {mapVal} (the scene has {Zones.Length})");
            return;
        }

        if (ActiveZone.Exists())
        {
            Destroy(ActiveZone);
        }

        ActiveZoneId = mapVal;
        ActiveZone = Scene.Factories.Make(Zones[mapVal], Vector3.Zero, Quaternion.Identity);
    }

    public void StartChangeMap(int mapVal) => StartRoutine(ChangeMapCoroutine(mapVal));

    /// <summary>Opens the map with its arrival animation, then exchanges the zone behind it.</summary>
    public IEnumerator<Wait> ChangeMapCoroutine(int mapVal)
    {
        var open = StartRoutine(OpenMap(true));
        yield return Wait.For(open);
        ChangeMap(mapVal);
    }

    public void OpenMapCanvas(bool isAnim)
    {
        if (!opening)
        {
            StartRoutine(OpenMap(isAnim));
        }
    }

    /// <summary>Pauses, lifts the camera, fades to white, shows the map and starts its flag.</summary>
    public IEnumerator<Wait> OpenMap(bool isAnim)
    {
        opening = true;
        var gm = GetService<GameManager>();
        gm?.PauseGame();
        Scene.MainCamera?.Transform.TweenMoveY(MapHeight, 0.5f).SetRealTime();
        Scene.PostEffects.FadeOn(0.3f, Vector3.One);
        yield return Wait.RealSeconds(0.2f);
        gm?.MainState.SwitchTo(MainScreen.Map);
        Scene.PostEffects.FadeOff();
        opening = false;
        var map = gm?.MainState?.Current?.GetComponent<MapController>();
        map?.StartRoutine(map.FlagAnimCoroutine(isAnim));
    }

    public void CloseMap()
    {
        if (!closing)
        {
            StartRoutine(CloseMapCoroutine());
        }
    }

    /// <summary>Fades to white, back to the board, play resumes and the camera comes down.</summary>
    public IEnumerator<Wait> CloseMapCoroutine()
    {
        closing = true;
        Scene.PostEffects.FadeOn(0.3f, Vector3.One);
        yield return Wait.RealSeconds(0.2f);
        var gm = GetService<GameManager>();
        gm?.MainState.SwitchTo(MainScreen.Main);
        gm?.ResumeGame();
        Scene.PostEffects.FadeOff();
        Scene.MainCamera?.Transform.TweenMoveY(PlayHeight, 0.5f).SetRealTime();
        closing = false;
    }

    public void Contribute(JsonObject report) => report["zone"] = ActiveZoneId;
}
