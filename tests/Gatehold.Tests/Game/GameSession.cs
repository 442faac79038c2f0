using System.Numerics;
using Gatehold.Board;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

/// <summary>The real game scene on a fresh data folder, played through the pointer.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly bool ownsDir;

    private GameSession(string dir, bool ownsDir, GameHost host)
    {
        Dir = dir;
        this.ownsDir = ownsDir;
        Host = host;
    }

    public string Dir { get; }

    public GameHost Host { get; private set; }

    public Scene Scene => Host.Scene;

    public GameManager GM => Get<GameManager>();

    public PlayerPreferences Prefs => Get<PlayerPreferences>();

    /// <summary>The running scene's <typeparamref name="T"/>; the test fails when there is none.</summary>
    public T Get<T>()
        where T : class => Host.GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not in the scene.");

    public DragAndDrop Board => Scene.FindFirst<DragAndDrop>()!;

    /// <summary>Starts the game; <paramref name="seed"/> writes the store before the start (the tutorial is finished unless it says otherwise).</summary>
    public static GameSession Start(Action<IPreferenceStore>? seed = null, bool tutorialDone = true, string? dir = null, UserSettings? settings = null, AdsMode ads = AdsMode.Local, bool stillLooks = false, PurchasesMode purchases = PurchasesMode.Local, bool startCard = false)
    {
        var owns = dir == null;
        dir ??= Directory.CreateTempSubdirectory("gatehold-test-").FullName;
        using (var store = SqlitePreferenceStore.Open(dir, new GameLog(null, console: false)))
        {
            if (tutorialDone)
            {
                store.SetInt(PlayerPreferences.TUTORIAL, 1);
            }

            seed?.Invoke(store);
        }

        var host = GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), DataDir = dir, Seed = 3, UserSettings = settings, Ads = ads, StillLooks = stillLooks, Purchases = purchases, StartCard = startCard, SystemLanguage = "en" });
        host.Step();
        return new GameSession(dir, owns, host);
    }

    /// <summary>Stops the game and starts it again on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog(), DataDir = Dir, Seed = 3, SystemLanguage = "en" });
        Host.Step();
    }

    public Vector2 Screen(Vector3 world) => Host.ScreenPointOf(world);

    public static Vector3 Grip(GameObject turret) => turret.Transform.Position + new Vector3(0f, 0.4f, 0f);

    /// <summary>Presses on the turret, drags it to the world point and releases there.</summary>
    public void Drag(GameObject turret, Vector3 to, int frames = 10)
    {
        Host.PointerDown(Screen(Grip(turret)));
        Host.Step();
        Host.PointerMove(Screen(to));
        Host.Step(frames);
        Host.PointerUp(Screen(to));
        Host.Step();
    }

    public void Tap(Vector3 world) => Host.Tap(Screen(world));

    public void TapUi(string name) => Host.Tap(Host.ScreenPointOf(Scene.Find(name)!.GetComponent<Gatehold.Platform.Ui.UiRect>()!));

    /// <summary>Taps the main control of the panel or tutorial step on top, as a player moving on would.</summary>
    public void TapMainControl()
    {
        var control = Panel.Current(GM)?.PressableMainControl ?? throw new InvalidOperationException("no panel with a main control to press is shown");
        Host.Tap(Host.ScreenPointOf(control.GetComponent<Gatehold.Platform.Ui.UiRect>()!));
    }

    /// <summary>Puts an open turret of the level on the slot, as a restored turret would stand.</summary>
    public GameObject Place(int level, GameObject slot)
    {
        var t = GM.Board.SpawnTurretObj(GM.Board.Turrets[level - 1], slot, false)!;
        t.GetComponent<TurretInfo>()!.Fire = slot.GetComponent<SlotInfo>()!.ActiveSlot;
        Host.Step();
        return t;
    }

    public static SlotInfo SlotOf(GameObject slot) => slot.GetComponent<SlotInfo>()!;

    public static TurretInfo Info(GameObject turret) => turret.GetComponent<TurretInfo>()!;

    public GameObject? TurretOn(GameObject slot) => SlotOf(slot).Item.OrNone();

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir)
        {
            try
            {
                Directory.Delete(Dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
