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

    public static MapController? instance;

    public GameObject? flag;

    /// <summary>lines[i] joins the marker of zone i to that of zone i + 1, drawn by its fill.</summary>
    public UiImage[] lines = [];

    /// <summary>The zone markers, by zone index; they share the flag's parent.</summary>
    public GameObject[] zones = [];

    /// <summary>The mark on a zone passed, by zone index.</summary>
    public GameObject[] clear = [];

    public GameObject? close;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnShow()
    {
        Gamemanager.instance?.pauseGame();
        Reset();
    }

    protected override void OnHide()
    {
        StopAllRoutines();
        Gamemanager.instance?.ResumeGame();
    }

    /// <summary>Empties the screen: no line drawn, no mark, no flag, no close control.</summary>
    public void Reset()
    {
        StopAllRoutines();
        foreach (var line in lines)
        {
            if (line.Exists())
            {
                line.TweenKill();
                line.FillAmount = 0f;
            }
        }

        foreach (var mark in clear)
        {
            mark.OrNone()?.SetActive(false);
        }

        if (flag.Exists())
        {
            flag.Transform.TweenKill();
            flag.SetActive(false);
        }

        close.OrNone()?.SetActive(false);
    }

    public void flagAnim(bool lineAnim) => StartRoutine(flagAnimCoroutine(lineAnim));

    public IEnumerator<Wait> flagAnimCoroutine(bool isAnim)
    {
        var z = MapManager.instance?.getActiveZone() ?? 0;
        if (z == 0 || !isAnim)
        {
            MarkPassed(z);
        }

        yield return Wait.RealSeconds(0.5f);
        if (z != 0 && isAnim)
        {
            var into = z - 1 < lines.Length && lines[z - 1].Exists() ? lines[z - 1] : null;
            if (into != null)
            {
                into.TweenFill(1f, 1f).SetRealTime().OnComplete(() => Drop(z, ArrivalRest, () =>
                {
                    MarkPassed(z);
                    close.OrNone()?.SetActive(true);
                }));
            }
            else
            {
                Drop(z, ArrivalRest, () =>
                {
                    MarkPassed(z);
                    close.OrNone()?.SetActive(true);
                });
            }
        }
        else
        {
            close.OrNone()?.SetActive(true);
            Drop(z, 0f, null);
        }
    }

    /// <summary>Shows the mark of every zone below z and draws the line out of it in full.</summary>
    private void MarkPassed(int z)
    {
        for (var i = 0; i < clear.Length; i++)
        {
            if (i < z)
            {
                clear[i].OrNone()?.SetActive(true);
                if (i < lines.Length && lines[i].Exists())
                {
                    lines[i].FillAmount = 1f;
                }
            }
        }
    }

    /// <summary>The flag falls from above the zone's marker to <paramref name="rest"/> above it.</summary>
    private void Drop(int z, float rest, Action? then)
    {
        var marker = z >= 0 && z < zones.Length ? zones[z].OrNone() : null;
        if (!flag.Exists() || marker == null)
        {
            then?.Invoke();
            return;
        }

        var at = marker.Transform.LocalPosition;
        flag.Transform.LocalPosition = at + new Vector3(0f, DropHeight, 0f);
        flag.SetActive(true);
        var drop = flag.Transform.TweenLocalMoveY(at.Y + rest, 1f).SetEase(Ease.OutBounce).SetRealTime();
        if (then != null)
        {
            drop.OnComplete(then);
        }
    }
}
