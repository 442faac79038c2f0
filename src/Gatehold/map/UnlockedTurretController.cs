using System.Globalization;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Map;

/// <summary>The progress through the current zone: the levels reached in it out of ten with a bar, and the
/// numbers and names of this zone and the next.</summary>
public sealed class UnlockedTurretController : Component
{
    public const string ComingSoon = "map.soon";
    public const string Completed = "map.completed";

    public int MapID;
    public UiText? Progress;
    public UiText? Map1ID;
    public UiText? Map1Name;
    public UiText? Map2ID;
    public UiText? Map2Name;
    public UiImage? Slider;

    /// <summary>The highest level's own picture.</summary>
    public UiImage? Picture;

    protected override void OnShow()
    {
        MapID = GetService<MapManager>()?.ActiveZoneId ?? 0;
        Init();
    }

    public void Init()
    {
        var names = GetService<MapManager>()?.ZoneNames ?? [];
        SetText(Map1ID, (MapID + 1).ToString(CultureInfo.InvariantCulture));
        SetText(Map2ID, (MapID + 2).ToString(CultureInfo.InvariantCulture));
        if (MapID >= 0 && MapID < names.Length)
        {
            SetText(Map1Name, this.Tr(names[MapID]));
        }

        SetText(Map2Name, MapID + 1 >= 0 && MapID + 1 < names.Length ? this.Tr(names[MapID + 1]) : this.Tr(ComingSoon));

        var level = GetService<PlayerPreferences>()?.GetMaxTurretLevel() ?? 1;
        if (Picture != null)
        {
            Picture.Icon = TurretCatalog.PictureName(level);
        }

        if (level < 1)
        {
            // A damaged stored level below the first: nothing reached yet.
            SetText(Progress, "0/10");
            SetFill(0f);
            return;
        }

        var r = level % 10;
        if (r != 0)
        {
            SetText(Progress, r.ToString(CultureInfo.InvariantCulture) + "/10");
            SetFill(r / 10f);
        }
        else
        {
            SetText(Progress, this.Tr(Completed));
            SetFill(1f);
        }
    }

    private void SetFill(float amount)
    {
        if (Slider != null)
        {
            Slider.FillAmount = amount;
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
