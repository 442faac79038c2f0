using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The Rage mode: 30 s of play in which the character's shots do double damage.</summary>
public sealed partial class GameManager
{
    /// <summary>How long the white flash that opens the mode lasts, in real seconds.</summary>
    public const float RageFlashSeconds = 0.2f;

    public float RageTimeLeft;

    /// <summary>Template of the effect the character carries while the mode is on.</summary>
    /// <summary>The name of the Rage look's factory.</summary>
    public string? RageModeEffect;

    /// <summary>The copy of <see cref="RageModeEffect"/> while the mode is on.</summary>
    public GameObject? RageModeEffectGO;

    /// <summary>The extra material laid over the character while the mode is on.</summary>
    public Material? RageModeMaterial;

    /// <summary>The character's renderer that receives <see cref="RageModeMaterial"/>.</summary>
    public MeshRenderer? RageModeMaterialContent;

    // The renderer's materials while the mode is on and off, made once: a null first entry keeps its own material.
    private Material?[]? rageOnMaterials;
    private readonly Material?[] rageOffMaterials = [null, null];

    /// <summary>Starts (the Rage button) or ends (the Rage timer) the mode; nothing while the tutorial runs.</summary>
    public void ChangeRageMode(bool val)
    {
        var prefs = Preferences;
        if (prefs == null || !Tutorial.MayUseEverything)
        {
            return;
        }

        if (val)
        {
            // A second press in the same moment (or a call while the mode runs) starts nothing more.
            if (RageMode)
            {
                return;
            }

            if (Hud?.RageModeSlider is { } charge)
            {
                charge.TweenKill();
                charge.TweenFill(0f, TotalRageTime);
            }

            prefs.ResetRageExp();
            RageTimeLeft = TotalRageTime;

            // Spent: the button no longer glows as ready while the mode runs.
            RageModeEffectUI?.SetActive(false);
            var button = RageButton?.GetComponent<UiButton>();
            if (button != null)
            {
                button.Interactable = false;
            }

            Scene.PostEffects.Flash(RageFlashSeconds);
            if (RageModeMaterialContent != null)
            {
                rageOnMaterials ??= [null, RageModeMaterial];
                rageOnMaterials[1] = RageModeMaterial;
                RageModeMaterialContent.SharedMaterials = rageOnMaterials;
            }

            if (RageModeEffect != null && Character.Exists())
            {
                // A kept one (the last Rage's, set back) put where the character stands and then hung on it, just as
                // one made under the character would start.
                var at = Character!.Transform;
                RageModeEffectGO = Scene.Factories.Make(RageModeEffect, at.Position, at.Rotation);
                var t = RageModeEffectGO!.Transform;
                t.SetParent(at, worldPositionStays: false);
                t.LocalRotation = Quaternion.Identity;
                t.LocalPosition = new Vector3(0f, 0.75f, 0f);
                t.LocalScale = Vector3.One;
            }

            RageMode = true;
            return;
        }

        RageModeEffectUI?.SetActive(false);
        if (RageModeEffectGO.Exists())
        {
            // Off the character first: only a copy at the root is kept for the next Rage.
            RageModeEffectGO.Transform.SetParent(null);
            Destroy(RageModeEffectGO);
        }

        RageModeEffectGO = null;
        if (RageModeMaterialContent != null)
        {
            RageModeMaterialContent.SharedMaterials = rageOffMaterials;
        }

        RageMode = false;

        // The drain is over; the bar shows the charge again from here on.
        if (Hud?.RageModeSlider is { } slider)
        {
            slider.TweenKill();
            slider.FillAmount = prefs.GetRageExp() / prefs.GetRageExpByLevel();
        }
    }

    /// <summary>The Rage timer: counts the mode down on game time, so pauses stop it.</summary>
    protected override void OnUpdate()
    {
        if (!RageMode)
        {
            return;
        }

        RageTimeLeft -= Time.DeltaTime;
        if (RageTimeLeft < 0f)
        {
            RageMode = false;
            ChangeRageMode(false);
            RageTimeLeft = TotalRageTime;
        }
    }
}

/// <summary>Marks the Rage mode's look on the character: the look of a Rage that ended is kept and worn again
/// by the next, set back to how its factory built it (its embers none, as a new one's).</summary>
public sealed class RageAura : Component
{
}
