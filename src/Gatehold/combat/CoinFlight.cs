namespace Gatehold.Combat;

/// <summary>
/// Coins that fly over the HUD to its coin counter: a kill's coins, thrown up in the world, are handed here
/// where they are on the screen and glide in a curve to the counter's icon in about 0.6 s of game time, which
/// gives a little bounce as each arrives. The coins are a fixed set made with the HUD; when all are in the
/// air, the oldest is taken.
/// </summary>
public sealed class CoinFlight : Component
{
    public const float FlightSeconds = 0.6f;


    public UiRect[] Coins = [];

    /// <summary>The counter's icon, where the coins land.</summary>
    public UiRect? Target;

    private Vector2[] from = [];
    private Vector2[] bend = [];
    private float[] age = [];
    private int next;
    private float bounce = 1f;
    private Vector3 targetScale = Vector3.One;

    /// <summary>Coins on their way now.</summary>
    public int Flying { get; private set; }

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        from = new Vector2[Coins.Length];
        bend = new Vector2[Coins.Length];
        age = new float[Coins.Length];
        Array.Fill(age, float.MaxValue);
        if (Target != null)
        {
            targetScale = Target.Transform.LocalScale;
        }
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    /// <summary>Sends a coin from a point of the screen (pixels from the bottom left) after a delay (game seconds).</summary>
    public void Launch(Vector2 screen, float delay = 0f)
    {
        if (Coins.Length == 0 || Target == null)
        {
            return;
        }

        var i = next;
        next = (next + 1) % Coins.Length;
        var start = Scene.Ui.ScreenToCanvas(screen);
        var end = Target.ScaledRect.Center;
        from[i] = start;

        // The curve bows out to the side the coin starts on and up, so a handful fans out and gathers again.
        var side = start.X < end.X ? -1f : 1f;
        // (Spread by the coin's place in the set, not by the game's random numbers, which play does not share with looks.)
        var k = ((i * 7) % Coins.Length) / (float)Math.Max(1, Coins.Length - 1);
        bend[i] = Vector2.Lerp(start, end, 0.35f) + new Vector2(side * (120f + (140f * k)), -80f + (200f * (1f - k)));
        age[i] = -delay;
        Coins[i].GameObject.SetActive(delay <= 0f);
        Place(i, 0f);
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var flying = 0;
        for (var i = 0; i < Coins.Length; i++)
        {
            if (age[i] >= FlightSeconds)
            {
                continue;
            }

            age[i] += dt;
            if (age[i] < 0f)
            {
                flying++;
                continue;
            }

            if (age[i] >= FlightSeconds)
            {
                Coins[i].GameObject.SetActive(false);
                bounce = 0f;
                continue;
            }

            flying++;
            if (!Coins[i].GameObject.ActiveSelf)
            {
                Coins[i].GameObject.SetActive(true);
            }

            Place(i, age[i] / FlightSeconds);
        }

        Flying = flying;
        if (Target != null && bounce < 1f)
        {
            bounce = MathF.Min(1f, bounce + (dt / 0.18f));
            var k = 1f + (0.3f * MathF.Sin(bounce * MathF.PI));
            Target.Transform.LocalScale = targetScale * k;
        }
    }

    private void Place(int i, float t)
    {
        var end = Target!.ScaledRect.Center;
        var e = t * t * (3f - (2f * t));
        var a = Vector2.Lerp(from[i], bend[i], e);
        var b = Vector2.Lerp(bend[i], end, e);
        var p = Vector2.Lerp(a, b, e);
        var rect = Coins[i];
        var parent = rect.Transform.Parent?.GameObject.GetComponent<UiRect>();
        var origin = parent != null ? parent.Rect.Min : Vector2.Zero;
        rect.AnchoredPosition = p - origin;
        var s = 1.15f - (0.35f * t);
        rect.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
