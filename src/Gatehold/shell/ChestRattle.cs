namespace Gatehold.Shell;

/// <summary>
/// While the chest can be opened its picture rattles: a short shake, then a rest, over and over. It is
/// ready while <see cref="Ready"/> shows or, with no such control, while the reward service says so; it
/// stands still with reduced motion.
/// </summary>
[OnlyLooks]
internal sealed class ChestRattle : Component
{
    public UiRect? Chest;
    public GameObject? Ready;

    /// <summary>Seconds from one shake to the next.</summary>
    public float Period = 1.5f;

    /// <summary>How far the picture swings, in canvas pixels.</summary>
    public float Swing = 9f;

    private const float ShakeSeconds = 0.45f;
    private float clock;
    private Vector2 rest;
    private bool known;

    protected override void OnUpdate()
    {
        if (Chest == null)
        {
            return;
        }

        if (!known)
        {
            rest = Chest.AnchoredPosition;
            known = true;
        }

        var ready = Ready != null ? Ready.ActiveInHierarchy : GetService<RewardHub>()?.Service?.ChestReady == true;
        clock = ready && !Scene.Context.ReducedMotion() ? (clock + Time.UnscaledDeltaTime) % Period : 0f;
        var shake = clock < ShakeSeconds ? MathF.Sin(clock * 70f) * Swing * (1f - (clock / ShakeSeconds)) : 0f;
        var at = rest + new Vector2(shake, MathF.Abs(shake) * 0.3f);
        if (Chest.AnchoredPosition != at)
        {
            Chest.AnchoredPosition = at;
        }
    }
}
