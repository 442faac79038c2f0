using Gatehold.Kit;

namespace Gatehold.Flow;

/// <summary>
/// A short message on the HUD (why the buy control did nothing): it pops up, stays a moment and fades, on
/// real time, so it goes away while the game is paused too. A new message replaces the one shown.
/// </summary>
public sealed class HudToast : Component
{
    public const float ShowSeconds = 1.3f;
    public const float FadeSeconds = 0.4f;

    public UiText? Text;
    public UiImage? Back;

    private float age = ShowSeconds + FadeSeconds;

    public bool Showing => age < ShowSeconds + FadeSeconds;

    /// <summary>The last message said, shown or not ("" before the first).</summary>
    public string LastText { get; private set; } = string.Empty;

    /// <summary>Real seconds since the last message was said.</summary>
    public float Age => age;

    /// <summary>Shows the text of a key of the language tables (one of the constants below).</summary>
    public void Say(string key)
    {
        var message = this.Tr(key);
        LastText = message;
        if (Text != null)
        {
            Text.Text = message;
        }

        age = 0f;
        GameObject.SetActive(true);
        Apply();
    }

    public const string BoardFull = "toast.boardfull";
    public const string NotEnoughCoins = "toast.coins";
    public const string NotEnoughDiamonds = "toast.diamonds";

    /// <summary>The message for a press of the buy control that placed nothing, if any.</summary>
    public void SayWhy(BuyBlock why)
    {
        switch (why)
        {
            case BuyBlock.NotEnoughCoins:
                Say(NotEnoughCoins);
                break;
            case BuyBlock.BoardFull:
                Say(BoardFull);
                break;
        }
    }

    protected override void OnUpdate()
    {
        age += Time.UnscaledDeltaTime;
        if (!Showing)
        {
            // Hidden, it stops counting; the report's age is then that of a message long gone.
            GameObject.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        var fade = age <= ShowSeconds ? 1f : 1f - ((age - ShowSeconds) / FadeSeconds);
        var pop = age < 0.12f ? 0.85f + (1.25f * age) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (Text != null)
        {
            Text.Alpha = fade;
        }

        if (Back != null)
        {
            Back.Alpha = 0.85f * fade;
        }
    }
}
