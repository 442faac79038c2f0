using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The Rage mode: 30 s of play in which the character's shots do double damage.</summary>
public sealed partial class Gamemanager
{
    /// <summary>How long the white flash that opens the mode lasts, in real seconds.</summary>
    public const float RageFlashSeconds = 0.2f;

    public float rageTimeLeft;

    /// <summary>Template of the effect the character carries while the mode is on.</summary>
    public GameObject? rageModeEffect;

    /// <summary>The copy of <see cref="rageModeEffect"/> while the mode is on.</summary>
    public GameObject? rageModeEffectGO;

    /// <summary>The extra material laid over the character while the mode is on.</summary>
    public Material? rageModematerial;

    /// <summary>The character's renderer that receives <see cref="rageModematerial"/>.</summary>
    public MeshRenderer? rageModematerialContent;

    // The renderer's materials while the mode is on and off, made once: a null first entry keeps its own material.
    private Material?[]? rageOnMaterials;
    private readonly Material?[] rageOffMaterials = [null, null];

    /// <summary>Starts (the Rage button) or ends (the Rage timer) the mode; nothing while the tutorial runs.</summary>
    public void ChangeRageMode(bool val)
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null || prefs.GetTutorial() != 1)
        {
            return;
        }

        if (val)
        {
            // A second press in the same moment (or a call while the mode runs) starts nothing more.
            if (ragemode)
            {
                return;
            }

            if (ragemodeSlider != null)
            {
                ragemodeSlider.TweenKill();
                ragemodeSlider.TweenFill(0f, totalRageTime);
            }

            prefs.ResetRageExp();
            rageTimeLeft = totalRageTime;
            var button = RageButton?.GetComponent<UiButton>();
            if (button != null)
            {
                button.Interactable = false;
            }

            Scene.PostEffects.Flash(RageFlashSeconds);
            if (rageModematerialContent != null)
            {
                rageOnMaterials ??= [null, rageModematerial];
                rageOnMaterials[1] = rageModematerial;
                rageModematerialContent.SharedMaterials = rageOnMaterials;
            }

            if (rageModeEffect != null && character.Exists())
            {
                // A kept copy (the last Rage's, set back to the template's) made where the character stands and
                // then hung on it, just as a copy made under the character would start.
                var at = character!.Transform;
                rageModeEffectGO = Instantiate(rageModeEffect, at.Position, at.Rotation);
                var t = rageModeEffectGO.Transform;
                t.SetParent(at, worldPositionStays: false);
                t.LocalRotation = rageModeEffect.Transform.LocalRotation;
                t.LocalPosition = new Vector3(0f, 0.75f, 0f);
                t.LocalScale = Vector3.One;
            }

            ragemode = true;
            return;
        }

        rageModeEffectUI?.SetActive(false);
        if (rageModeEffectGO.Exists())
        {
            // Off the character first: only a copy at the root is kept for the next Rage.
            rageModeEffectGO.Transform.SetParent(null);
            Destroy(rageModeEffectGO);
        }

        rageModeEffectGO = null;
        if (rageModematerialContent != null)
        {
            rageModematerialContent.SharedMaterials = rageOffMaterials;
        }

        ragemode = false;

        // The drain is over; the bar shows the charge again from here on.
        if (ragemodeSlider != null)
        {
            ragemodeSlider.TweenKill();
            ragemodeSlider.FillAmount = prefs.GetRageExp() / prefs.getRageExpByLevel();
        }
    }

    /// <summary>The Rage timer: counts the mode down on game time, so pauses stop it.</summary>
    protected override void OnUpdate()
    {
        if (!ragemode)
        {
            return;
        }

        rageTimeLeft -= Time.DeltaTime;
        if (rageTimeLeft < 0f)
        {
            ragemode = false;
            ChangeRageMode(false);
            rageTimeLeft = totalRageTime;
        }
    }
}

/// <summary>Marks the Rage mode's look on the character: the copy of a Rage that ended is kept and worn again
/// by the next, set back to the template's state (its embers none, as a new copy's).</summary>
[ReusedCopies]
public sealed class RageAura : Component
{
}
