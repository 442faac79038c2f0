using System.Globalization;
using Gatehold.Progress;

namespace Gatehold.Map;

/// <summary>The progress through the current zone: the levels reached in it out of ten with a bar, and the
/// numbers and names of this zone and the next.</summary>
public sealed class UnlockedTurretController : Component
{
    public const string ComingSoon = "Coming Soon";
    public const string Completed = "COMPLETED";

    public int mapID;
    public UiText? progress;
    public UiText? map1ID;
    public UiText? map1Name;
    public UiText? map2ID;
    public UiText? map2Name;
    public UiImage? slider;

    protected override void OnShow()
    {
        mapID = MapManager.instance?.activeZoneId ?? 0;
        Init();
    }

    public void Init()
    {
        var names = MapManager.instance?.zoneNames ?? [];
        SetText(map1ID, (mapID + 1).ToString(CultureInfo.InvariantCulture));
        SetText(map2ID, (mapID + 2).ToString(CultureInfo.InvariantCulture));
        if (mapID >= 0 && mapID < names.Length)
        {
            SetText(map1Name, names[mapID]);
        }

        SetText(map2Name, mapID + 1 >= 0 && mapID + 1 < names.Length ? names[mapID + 1] : ComingSoon);

        var level = PlayerPreferences.instance?.GetMaxTurretLevel() ?? 1;
        if (level < 1)
        {
            // A damaged stored level below the first: nothing reached yet.
            SetText(progress, "0/10");
            SetFill(0f);
            return;
        }

        var r = level % 10;
        if (r != 0)
        {
            SetText(progress, r.ToString(CultureInfo.InvariantCulture) + "/10");
            SetFill(r / 10f);
        }
        else
        {
            SetText(progress, Completed);
            SetFill(1f);
        }
    }

    private void SetFill(float amount)
    {
        if (slider != null)
        {
            slider.FillAmount = amount;
        }
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null)
        {
            widget.Text = text;
        }
    }
}
