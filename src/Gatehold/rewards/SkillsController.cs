using System.Globalization;
using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Rewards;

/// <summary>The skills panel: one row per upgrade rate, each re-read every time the panel is shown.</summary>
public sealed class SkillsController : Component, IReportContributor
{

    /// <summary>The rows, in display order, each carrying a <see cref="SkillItem"/>.</summary>
    public GameObject[] Skills = [];

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    protected override void OnShow() => Init();

    public void Init()
    {
        foreach (var row in Skills)
        {
            row.OrNone()?.GetComponent<SkillItem>()?.Init();
        }
    }

    public void Contribute(JsonObject report)
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs == null)
        {
            return;
        }

        report["rates"] = new JsonObject
        {
            ["weapon"] = prefs.GetWeaponDamageRate(),
            ["income"] = prefs.GetMonetizationRate(),
            ["turret"] = prefs.GetTurretDamageRate(),
        };
    }
}

/// <summary>One row of the skills panel: the rate it sells (<see cref="Id"/> 1 weapon, 2 income, 3 turret
/// damage), the rate line, and the buy button with its price.</summary>
public sealed class SkillItem : Component
{
    public int Id;
    public UiText? Rate;
    public UiText? ButtonMoney;
    public UiButton? Button;

    /// <summary>The highest rate a row sells, by id; 0 for an id the panel does not know.</summary>
    public static float Maximum(int id) => id switch
    {
        1 => 5f,
        2 => 5f,
        3 => 7f,
        _ => 0f,
    };

    /// <summary>Shows the row's state: the next step and its price, or the maximum reached.</summary>
    public void Init()
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs == null || !Known(Id))
        {
            return;
        }

        var r = ReadRate(prefs);
        var max = Maximum(Id);
        if (!Buyable(r, max))
        {
            if (Button != null)
            {
                Button.Interactable = false;
            }

            // A damaged stored rate (above the maximum, infinite, not a number) reads as the maximum.
            if (Rate != null)
            {
                new PanelLine(stackalloc char[PanelText.MaxChars]).Add(this.Tr("skills.max")).AddRate(max).Add("x").ShowOn(Rate);
            }

            SetText(ButtonMoney, "-");
            return;
        }

        if (Button != null)
        {
            Button.Interactable = true;
        }

        if (Rate != null)
        {
            new PanelLine(stackalloc char[PanelText.MaxChars]).AddRate(r).Add("x > ").AddRate(r + 0.1f).Add("x").ShowOn(Rate);
        }

        PanelText.Abbreviated(ButtonMoney, PriceLabel(Price(prefs)));
    }

    /// <summary>Buys one step of the rate when the coins reach the price, then shows the row again.</summary>
    public void ButtonClick()
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs == null || !Known(Id))
        {
            return;
        }

        var p = Price(prefs);
        if (Buyable(ReadRate(prefs), Maximum(Id)) && float.IsFinite(p) && p <= prefs.GetTotalCoin())
        {
            prefs.SetTotalCoin(-p);
            Raise(prefs);
        }
        else if (Buyable(ReadRate(prefs), Maximum(Id)))
        {
            GetService<HudView>()?.Toast?.Say(HudToast.NotEnoughCoins);
        }

        Init();
    }

    private static bool Known(int id) => id is 1 or 2 or 3;

    private static bool Buyable(float r, float max) => float.IsFinite(r) && r < max;

    /// <summary>The price truncated toward zero; beyond the range of whole numbers it reads as the largest.</summary>
    private static long PriceLabel(float p) => p >= 9.2e18f ? long.MaxValue : (long)p;

    private float ReadRate(PlayerPreferences prefs) => Id switch
    {
        1 => prefs.GetWeaponDamageRate(),
        2 => prefs.GetMonetizationRate(),
        _ => prefs.GetTurretDamageRate(),
    };

    private float Price(PlayerPreferences prefs) => Id switch
    {
        1 => prefs.GetPriceByWeaponRate(),
        2 => prefs.GetPriceByMonetizationRate(),
        _ => prefs.GetPriceByTurretRate(),
    };

    private void Raise(PlayerPreferences prefs)
    {
        switch (Id)
        {
            case 1:
                prefs.SetWeaponDamageRate();
                break;
            case 2:
                prefs.SetMonetizationRate();
                break;
            default:
                prefs.SetTurretDamageRate();
                break;
        }
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null)
        {
            widget.Text = text;
        }
    }

    public override string ToString() => "SkillItem " + Id.ToString(CultureInfo.InvariantCulture);
}
