using Gatehold.Flow;

namespace Gatehold.Map;

/// <summary>
/// The map screen: zone markers joined by path lines, a mark on every zone passed, and a flag that drops
/// onto the active zone. After an arrival the line into the new zone is drawn first and the flag falls
/// after it; a plain opening shows everything at once and only the flag falls.
/// </summary>
public sealed class MapController : Component
{
    /// <summary>How high above its marker the flag starts its fall, and where it rests after an arrival.</summary>
    public const float DropHeight = 200f;
    public const float ArrivalRest = 30f;


    public GameObject? Flag;

    /// <summary>lines[i] joins the marker of zone i to that of zone i + 1, drawn by its fill.</summary>
    public UiImage[] Lines = [];

    /// <summary>The zone markers, by zone index; they share the flag's parent.</summary>
    public GameObject[] Zones = [];

    /// <summary>The mark on a zone passed, by zone index.</summary>
    public GameObject[] Clear = [];

    public GameObject? Close;

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    protected override void OnShow()
    {
        GetService<GameManager>()?.PauseGame();
        Reset();
    }

    protected override void OnHide()
    {
        StopAllRoutines();
        GetService<GameManager>()?.ResumeGame();
    }

    /// <summary>Empties the screen: no line drawn, no mark, no flag, no close control.</summary>
    public void Reset()
    {
        StopAllRoutines();
        foreach (var line in Lines)
        {
            if (line.Exists())
            {
                line.TweenKill();
                line.FillAmount = 0f;
            }
        }

        foreach (var mark in Clear)
        {
            mark.OrNone()?.SetActive(false);
        }

        if (Flag.Exists())
        {
            Flag.Transform.TweenKill();
            Flag.SetActive(false);
        }

        Close.OrNone()?.SetActive(false);
    }

    public void FlagAnim(bool lineAnim) => StartRoutine(FlagAnimCoroutine(lineAnim));

    public IEnumerator<Wait> FlagAnimCoroutine(bool isAnim)
    {
        var z = GetService<MapManager>()?.GetActiveZone() ?? 0;
        if (z == 0 || !isAnim)
        {
            MarkPassed(z);
        }

        yield return Wait.RealSeconds(0.5f);
        if (z != 0 && isAnim)
        {
            var into = z - 1 < Lines.Length && Lines[z - 1].Exists() ? Lines[z - 1] : null;
            if (into != null)
            {
                into.TweenFill(1f, 1f).SetRealTime().OnComplete(() => Drop(z, ArrivalRest, () =>
                {
                    MarkPassed(z);
                    Close.OrNone()?.SetActive(true);
                }));
            }
            else
            {
                Drop(z, ArrivalRest, () =>
                {
                    MarkPassed(z);
                    Close.OrNone()?.SetActive(true);
                });
            }
        }
        else
        {
            Close.OrNone()?.SetActive(true);
            Drop(z, 0f, null);
        }
    }

    /// <summary>Shows the mark of every zone below z and draws the line out of it in full.</summary>
    private void MarkPassed(int z)
    {
        for (var i = 0; i < Clear.Length; i++)
        {
            if (i < z)
            {
                Clear[i].OrNone()?.SetActive(true);
                if (i < Lines.Length && Lines[i].Exists())
                {
                    Lines[i].FillAmount = 1f;
                }
            }
        }
    }

    /// <summary>The flag falls from above the zone's marker to <paramref name="rest"/> above it.</summary>
    private void Drop(int z, float rest, Action? then)
    {
        var marker = z >= 0 && z < Zones.Length ? Zones[z].OrNone() : null;
        if (!Flag.Exists() || marker == null)
        {
            then?.Invoke();
            return;
        }

        var at = marker.Transform.LocalPosition;
        Flag.Transform.LocalPosition = at + new Vector3(0f, DropHeight, 0f);
        Flag.SetActive(true);
        var drop = Flag.Transform.TweenLocalMoveY(at.Y + rest, 1f).SetEase(Ease.OutBounce).SetRealTime();
        if (then != null)
        {
            drop.OnComplete(then);
        }
    }
}
