using System.Globalization;
using System.Text.Json.Nodes;
using Gatehold.Board;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The spine of the game: start-up, HUD, pause and resume, bottom panels (this file).</summary>
public sealed partial class GameManager : Component, IReportContributor
{

    public ScreenSwitcher? MainState;
    public ScreenSwitcher? TutorialState;
    public bool StartGame;

    public float TotalCastleHealth = 6f;

    private readonly Bindable<float> castle = new(6f);

    /// <summary>The castle's health left, of <see cref="TotalCastleHealth"/>.</summary>
    public float CastleHealth
    {
        get => castle.Value;
        set => castle.Value = value;
    }

    /// <summary>The share of the castle's health left, 0 to 1 (none of a castle with no health to have).</summary>
    public float CastleShare => TotalCastleHealth > 0f ? Math.Clamp(CastleHealth / TotalCastleHealth, 0f, 1f) : 0f;

    /// <summary>The castle's health, for those who show it.</summary>
    public IBindable<float> Castle => castle;

    private HudView? hud;

    /// <summary>The HUD over the board: its labels and bars follow the store's values from when it is set.</summary>
    public HudView? Hud
    {
        get => hud;
        set
        {
            hud = value;
            AttachToStore();
        }
    }
    public long Adx;
    public GameObject? Character;
    public GameObject? Weapon;
    public Light? DirectionalLight;
    public GameObject? LevelUpButton;
    public GameObject? RageButton;
    public bool RageMode;
    public float TotalRageTime = 30f;


    private PlayerPreferences? progress;

    /// <summary>The progress store: the scene's, kept once found; a game manager in no scene (tests) is handed one.</summary>
    public PlayerPreferences? Preferences
    {
        get => progress is { IsDestroyed: false } ? progress : progress = GetService<PlayerPreferences>();
        set
        {
            progress = value;
            AttachToStore();
        }
    }

    private PlayerPreferences Prefs => Preferences ?? throw new InvalidOperationException("PlayerPreferences is not in the scene.");

    private ProgressRules? rules;

    /// <summary>The rules that follow from the store's values; made with the game manager.</summary>
    public ProgressRules Rules => rules ??= GetComponent<ProgressRules>() ?? GameObject.AddComponent<ProgressRules>();

    /// <summary>The rules and the HUD follow the scene's store: from the game manager's making when the store is
    /// already there (as in the game's scene), else from the start.</summary>
    private void AttachToStore()
    {
        // A game manager in no scene (tests) is wired by hand.
        if (gameObject == null || Preferences is not { } prefs)
        {
            return;
        }

        Rules.Attach(prefs, this);
        hud?.Attach(prefs, this);
    }

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        Scene.Services.Add<IBoardHost>(this);
        AttachToStore();
        FollowWaves();

        // The spawners' calls, made with the game manager rather than when the first day starts in play.
        spawnTurret2Call = SpawnTurret2;
        spawnDropCall = SpawnDrop;
    }

    private Action? spawnTurret2Call;
    private Action? spawnDropCall;

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Scene.Services.Remove<IBoardHost>(this);

        // The scene ends: a quiet moment for the store.
        Scene.Context.Prefs.Idle();
    }

    protected override void OnStart()
    {
        var prefs = Prefs;
        AttachToStore();
        MendStoredProgress(prefs);
        KeepCastle();
        FollowPauseOwner();
        PrepareKeptCopies();
        if (Tutorial.MayUseEverything)
        {
            StartSpawners();
        }
        else
        {
            prefs.ResetTotalCoin(1500f);
            prefs.ResetStep();
            prefs.ResetExp();
            prefs.ResetTurretCount();
            prefs.ResetRageExp();
            prefs.ResetMaxTurretLevel();
            TutorialState?.SwitchTo((int)TutorialStage.Welcome);
        }

        Rules.ShowRageReadiness();
        Hud?.ShowRageCharge();
        GetService<IZoneMap>()?.Init();
        Hud?.OpenBottom(true, false);
        UpdateGUI();
        StartGame = true;
        Hud?.ShowWholeCounters();

        Board.AssignTurrets(prefs.Load());
        prefs.SettleTurretPrize();
        OfferPendingLevelUp(prefs);
        GetService<IStartCard>()?.OpenIfAsked();
    }

    public void StartGameAfterTutorial()
    {
        StartSpawners();
        DailyRewardInterface?.GameStarted();
    }

    /// <summary>
    /// The kept objects that play needs are built with the scene, not in the middle of play (a first run's tutorial
    /// ends with its PLAY press in play): the supply drop and the Rage look. The zombies, turrets, shots and
    /// effects get their stocks with the board (<see cref="TurretBoard.AssignTurrets"/>).
    /// </summary>
    private void PrepareKeptCopies()
    {
        if (EmergencyDrop != null)
        {
            Scene.Factories.Prepare(EmergencyDrop, 1);
        }

        if (RageModeEffect != null)
        {
            Scene.Factories.Prepare(RageModeEffect, 1);
        }

        Board.PrepareLandings();
    }

    private void StartSpawners()
    {
        InvokeRepeating(spawnTurret2Call ??= SpawnTurret2, 2f, 10f);
        InvokeRepeating(spawnDropCall ??= SpawnDrop, FirstDropSeconds, DropPeriodSeconds);
        StartWaves();
    }

    /// <summary>Starts the zombie waves and the supply drops; they come with the waves work.</summary>
    partial void StartWaves();

    /// <summary>Shows the zombie in front on the HUD's bar, and the counters in their short form again where they
    /// were written in full; the other labels follow their values.</summary>
    public void UpdateGUI()
    {
        var front = Waves.ActiveZombie;
        var z = front.Count > 0 ? front[0].OrNone()?.GetComponent<Gatehold.Combat.Player>() : null;
        Hud?.ShowZombie(z);
        Hud?.ShowCounters();
    }

    /// <summary>Rewrites every HUD label, also those whose value did not change (the number format did).</summary>
    public void RefreshLabels() => Hud?.RefreshLabels();

    /// <summary>A float as the game shows plain numbers: general format, at most seven significant digits.</summary>
    public static string FloatText(float value) => HudView.FloatText(value);

    /// <summary>A panel stops play (time scale 0); a quiet moment in which the store tidies its files.</summary>
    public void PauseGame() => Hold(PauseReason.Panel);

    /// <summary>The panel's hold on play ends; play runs unless something else still holds it.</summary>
    public void ResumeGame() => Release(PauseReason.Panel);

    /// <summary>Stops play for a reason of its own (see <see cref="PauseOwner"/>).</summary>
    public void Hold(PauseReason reason)
    {
        StartGame = false;
        if (gameObject?.Scene != null)
        {
            Scene.Pause.Hold(reason);
            Scene.Context.Prefs.Idle();
        }
    }

    public void Release(PauseReason reason)
    {
        if (gameObject?.Scene == null)
        {
            StartGame = true;
            return;
        }

        Scene.Pause.Release(reason);
        StartGame = !Scene.Pause.Paused;
    }

    public void OpenShop()
    {
        if (Tutorial.MayUseEverything)
        {
            Hud?.OpenBottom(false, true);
        }
    }

    public void CloseShop() => Hud?.OpenBottom(true, false);

    public void OpenSkills()
    {
        if (Tutorial.MayUseEverything)
        {
            Hud?.OpenBottomSkills(false, true);
        }
    }

    public void CloseSkills() => Hud?.OpenBottomSkills(true, false);

    public void Contribute(JsonObject report)
    {
        // The report keeps the labels' names that scripts and tools read.
        var hud = new JsonObject();
        void Add(string key, UiText? t)
        {
            if (t != null)
            {
                hud[key] = t.Text;
            }
        }

        Add("waveText", Hud?.WaveText);
        Add("coin", Hud?.Coin);
        Add("diamond", Hud?.Diamond);
        Add("spawnTurretText", Hud?.SpawnTurretText);
        Add("spawnTurretLevelText", Hud?.SpawnTurretLevelText);
        Add("levelText", Hud?.LevelText);
        Add("zombieName", Hud?.ZombieName);
        Add("waveHealth", Hud?.WaveHealth);
        report["hud"] = hud;
        report["screen"] = MainState?.CurrentIndex ?? -1;
        report["screenName"] = MainState != null ? MainState.Screen().ToString() : null;
        report["paused"] = !StartGame || Time.TimeScale == 0f;
        var prefs = Preferences;
        if (prefs != null)
        {
            report["day"] = prefs.GetWave();
            report["step"] = prefs.GetStep();
            report["maxTurretLevel"] = prefs.GetMaxTurretLevel();
            report["coins"] = prefs.GetTotalCoin();
            report["diamonds"] = prefs.GetTotalDiamond();
        }

        report["kills"] = Waves.Kills;
        report["gameOvers"] = GameOvers;
        report["panelsShown"] = MainState?.ShownOthers ?? 0;
        ContributeProgress(report);
    }
}
