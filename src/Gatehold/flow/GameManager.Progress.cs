using System.Text.Json.Nodes;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The stored level, experience and Rage charge at start-up, and their figures in the run report.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// A damaged store (a negative or non-number experience or charge, a level below 1) would keep the
    /// bars stuck or the level counting wrongly for ever: such a value is set back to its start value,
    /// with a log line. Large values are kept, however large (the level saturates at its largest): they
    /// level up or fill the Rage button at once.
    /// </summary>
    private void MendStoredProgress(PlayerPreferences prefs)
    {
        var exp = prefs.GetExp();
        if (!float.IsFinite(exp) || exp < 0f)
        {
            Log.Warning($"stored experience {exp} is not a sane amount; it starts again from 0");
            prefs.ResetExp();
        }

        var rage = prefs.GetRageExp();
        if (!float.IsFinite(rage) || rage < 0f)
        {
            Log.Warning($"stored Rage charge {rage} is not a sane amount; it starts again from 0");
            prefs.ResetRageExp();
        }

        var level = prefs.GetLevel();
        if (level < 1)
        {
            Log.Warning($"stored level {level} is out of range; it is now 1");
            prefs.SetLevel(1);
        }
    }

    /// <summary>The store's key of the castle's health, which carries from one day (and one run) to the next.</summary>
    public const string CastleKey = "CASTLE";

    private Action<float, float>? castleChanged;

    /// <summary>
    /// The castle's health as it was left (a day's blows are not healed by a restart); a value that is no
    /// health, or a fallen castle (the run ended on the game-over panel), starts whole. From now on every
    /// change is written.
    /// </summary>
    private void KeepCastle()
    {
        var store = Scene.Context.Prefs;
        if (store.HasKey(CastleKey))
        {
            var kept = store.GetFloat(CastleKey, TotalCastleHealth);
            if (float.IsFinite(kept) && kept > 0f)
            {
                CastleHealth = Math.Min(kept, TotalCastleHealth);
            }
            else if (kept == 0f)
            {
                // The last run ended on the game-over panel: that is play, not a damaged value.
                Log.Info("the castle fell in the last run; it starts whole");
            }
            else
            {
                Log.Warning($"stored castle health {kept} is no health to play on; the castle starts whole");
            }
        }

        Castle.ValueChanged += castleChanged ??= (_, now) => Scene.Context.Prefs.SetFloat(CastleKey, now);
    }

    /// <summary>
    /// Play runs exactly when no pause reason is held, whoever releases the last one: an advertisement
    /// closing over a panel that has already resumed (the drop's ad) must let the board take the pointer again.
    /// </summary>
    private void FollowPauseOwner() => Scene.Pause.Changed += paused => StartGame = !paused;

    /// <summary>A level-up left waiting (a full bar from the last run) is offered by the HUD's button.</summary>
    private void OfferPendingLevelUp(PlayerPreferences prefs) =>
        ShowOrHideLevelUpButton(Tutorial.MayUseEverything && prefs.GetExp() >= prefs.GetExpByLevel());

    private void ContributeProgress(JsonObject report)
    {
        var prefs = Preferences;
        if (prefs != null)
        {
            report["level"] = prefs.GetLevel();
            report["exp"] = Finite(prefs.GetExp());
            report["rage"] = new JsonObject
            {
                ["charge"] = Finite(prefs.GetRageExp()),
                ["on"] = RageMode,
                ["secondsLeft"] = RageMode ? MathF.Round(Math.Max(0f, RageTimeLeft), 3) : 0f,
            };
        }

        report["drop"] = Drop switch
        {
            DropState.Flying => "flying",
            DropState.Tapped => "tapped",
            _ => "none",
        };
        report["dropsShown"] = DropsShown;
        report["castle"] = TotalCastleHealth > 0f ? MathF.Round(Math.Clamp(CastleHealth / TotalCastleHealth, 0f, 1f), 4) : 0f;
        report["light"] = DirectionalLight == null ? null : Finite(MathF.Round(DirectionalLight.Intensity, 4));
        var toast = GetService<HudView>()?.Toast;
        report["toast"] = toast == null || toast.LastText.Length == 0
            ? null
            : new JsonObject { ["text"] = toast.LastText, ["age"] = MathF.Round(toast.Age, 3) };
    }

    // JSON has no NaN or infinity; the report says null for such a value.
    private static float? Finite(float v) => float.IsFinite(v) ? v : null;
}
