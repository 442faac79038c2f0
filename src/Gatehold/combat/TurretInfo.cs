using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Combat;

/// <summary>
/// A turret on the board: its level and damage, its box or open look, and its firing loop. Turrets are kept and
/// handed out again (bought, dropped and merged many times a run): what the game keeps of one across frames is an
/// <see cref="ObjectRef"/> or is cleared before the turret is destroyed.
/// </summary>
public sealed class TurretInfo : Component
{
    private const float ShotPeriod = 2f;

    /// <summary>The closed-box model.</summary>
    public GameObject? Box;

    /// <summary>Still a closed box: does not fire and cannot be dragged.</summary>
    public bool BoxActive;

    /// <summary>The slot it stands on; that slot's Item points back.</summary>
    public GameObject? Slot;

    public GameObject? Head;
    public GameObject? Body;
    public string Name = string.Empty;
    public int Level;
    public int DamagePerSecond;

    /// <summary>May fire (stands on a front slot and is not dragged).</summary>
    public bool Fire;

    /// <summary>The level label; its first child carries the 3D text.</summary>
    public GameObject? LevelText;

    // The zombie found at the start; a shot's target when its own zombie died. Zombies are kept copies, so
    // it reads as gone once that zombie has been handed out again, as it did once that zombie was destroyed.
    private ObjectRef player;
    private float lastTimeShooted = ShotPeriod;

    /// <summary>Seconds of game time until the next shot.</summary>
    public float TimeToNextShot => lastTimeShooted;

    public int ShotsFired { get; private set; }

    protected override void OnReused()
    {
        BoxActive = false;
        Slot = null;
        Fire = false;
        player = default;
        lastTimeShooted = ShotPeriod;
        ShotsFired = 0;
    }

    protected override void OnStart()
    {
        if (BoxActive)
        {
            Box?.SetActive(true);
            Head?.SetActive(false);
            Body?.SetActive(false);
            GameObject.Tag = "box";
            LevelText?.SetActive(false);
        }
        else
        {
            Box?.SetActive(false);
            Head?.SetActive(true);
            Body?.SetActive(true);
            GameObject.Tag = "turret";
            ShowLevelText();
        }

        player = Scene.FindWithTag("Player");
        var label = LabelObject;
        if (label != null)
        {
            label.Transform.LocalPosition = new Vector3(0f, -0.1f, -0.15f);
        }
    }

    public void ChangeBoxToTurret()
    {
        Box?.SetActive(false);
        Head?.SetActive(true);
        Body?.SetActive(true);
        GameObject.Tag = "turret";
        BoxActive = false;
        ShowLevelText();
    }

    public void HideOrShowLevel(bool val) => LevelText?.SetActive(val);

    // Read every frame: the scene's waves, kept once found.
    private Waves? road;

    protected override void OnUpdate()
    {
        var waves = road is { IsDestroyed: false } ? road : road = GetService<Waves>();
        if (!Fire || BoxActive || waves == null || waves.ActiveZombie.Count == 0)
        {
            return;
        }

        lastTimeShooted -= Time.DeltaTime;
        if (lastTimeShooted < 0f)
        {
            Shoot();
        }

        Aim(waves.ActiveZombie[0]);
    }

    private void Shoot()
    {
        GetComponent<ProjectileEffect>()?.Fire();
        this.Sound(Sfx.Shot);
        lastTimeShooted = ShotPeriod;
        ShotsFired++;
        if (Scene.Factories.Make(Kit.FactoryNames.Bullet, Transform.Position, Quaternion.Identity) is not { } copy)
        {
            return;
        }

        var bullet = copy.GetComponent<Bullet>();
        if (bullet != null)
        {
            bullet.Target = player.Object;
            var rate = GetService<PlayerPreferences>()?.GetTurretDamageRate() ?? 1f;
            bullet.Damage = rate * 2f * DamagePerSecond;
        }
    }

    private void Aim(GameObject? zombie)
    {
        // The head's swing is only seen: a run that draws nothing leaves it.
        if (Head == null || Scene.Context.StillLooks || !zombie.Exists())
        {
            return;
        }

        var d = zombie.Transform.Position - Transform.Position;
        var f = RotateTowards(Head.Transform.Forward, d, 20f * Time.DeltaTime);
        var look = new Vector3(f.X, f.Y + 90f, f.Z);
        Head.Transform.LocalRotation = Euler.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    /// <summary>Turns the unit vector <paramref name="current"/> toward the direction of <paramref name="target"/> by at most <paramref name="maxRadians"/>.</summary>
    internal static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        if (target.LengthSquared() < 1e-12f)
        {
            return current;
        }

        var from = Vector3.Normalize(current);
        var to = Vector3.Normalize(target);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return to;
        }

        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Normalize(Vector3.Transform(from, q));
    }

    private GameObject? LabelObject => LevelText != null && LevelText.Transform.ChildCount > 0 ? LevelText.Transform.GetChild(0).GameObject : null;

    private void ShowLevelText()
    {
        LevelText?.SetActive(true);
        var label = LabelObject?.GetComponent<Label3D>();
        if (label != null)
        {
            Span<char> digits = stackalloc char[11];
            Level.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(digits[..n]);
        }
    }
}
