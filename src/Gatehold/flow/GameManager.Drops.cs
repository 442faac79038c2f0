
namespace Gatehold.Flow;

/// <summary>Supply drops: one crosses the sky every three minutes of play; a tap brings it to the camera and opens its panel.</summary>
public sealed partial class GameManager
{
    /// <summary>The first drop comes this long after play starts, in seconds of game time.</summary>
    public const float FirstDropSeconds = 120f;

    public const float DropPeriodSeconds = 180f;

    /// <summary>Real seconds the tapped drop takes for one full turn before the camera.</summary>
    public const float DropSpinSeconds = 2f;

    /// <summary>The name of the supply drop's factory.</summary>
    public string? EmergencyDrop;
    public GameObject? DropItem;

    /// <summary>Drops created in this run (for the report).</summary>
    public int DropsShown { get; private set; }

    /// <summary>The drop now in play: in the air, tapped, or none.</summary>
    public DropState Drop => !DropItem.Exists() ? DropState.None : dropTapped ? DropState.Tapped : DropState.Flying;

    private bool dropTapped;

    /// <summary>The drop timer: a new drop crosses from left to right, unless one is still there.</summary>
    public void SpawnDrop()
    {
        if (DropItem.Exists())
        {
            return;
        }

        if (EmergencyDrop == null)
        {
            Log.Warning("SpawnDrop: the scene has no supply-drop factory");
            return;
        }

        var random = Scene.Random;
        var a = random.Range(1.5f, 2f);
        var b = random.Range(0f, 3f);
        var drop = Scene.Factories.Make(EmergencyDrop, new Vector3(-5f, a, b), Quaternion.Identity)!;
        DropItem = drop;
        dropTapped = false;
        DropsShown++;
        drop.Transform.TweenRotate(new Vector3(0f, 90f, 0f), 7.5f).SetEase(Ease.OutSine);
        var c = random.Range(1.5f, 2f);
        var d = random.Range(0f, 3f);
        drop.Transform.TweenMove(new Vector3(5f, c, d), 8f).SetEase(Ease.OutSine).OnComplete(dropCrossed ??= DropCrossed);
    }

    // The drops' ends, made once (a call made per drop would be a new object each time).
    private Action? dropCrossed;
    private Action? dropBeforeCamera;

    private void DropCrossed()
    {
        if (DropItem.Exists())
        {
            Destroy(DropItem);
        }
    }

    private void DropBeforeCamera() => MainState?.Current?.GetComponent<IDropOffer>()?.ShowButton();

    /// <summary>The board met the drop under a press: play stops, the drop flies to the camera and its panel opens.</summary>
    public void DropClicked()
    {
        var drop = DropItem.OrNone();
        var cam = Scene.MainCamera;
        if (drop == null || dropTapped || cam == null)
        {
            return;
        }

        dropTapped = true;
        var target = cam.Transform.Position + (cam.Forward * 4f);
        PauseGame();
        MainState?.SwitchTo(MainScreen.UnlockedDrop);
        drop.Transform.TweenKill();
        drop.Transform.TweenMove(target, 1f).SetEase(Ease.OutSine).SetRealTime().OnComplete(dropBeforeCamera ??= DropBeforeCamera);

        // One full turn about the vertical axis every two seconds, for as long as the drop is shown.
        var spin = drop.FindChild(DropSpinName)?.Transform ?? drop.Transform;
        spin.TweenLocalRotate(spin.LocalEulerAngles + new Vector3(0f, 360f, 0f), DropSpinSeconds, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetRealTime();
    }

    /// <summary>The child of the drop model that turns while the tapped drop waits before the camera.</summary>
    public const string DropSpinName = "Spin";
}

/// <summary>
/// Marks the supply drop's model: a drop that crossed or was taken is kept and comes back, set back to how its
/// factory built it, as the next drop. The game's one reference to it (<c>dropItem</c>) is set anew by each
/// drop, and its tweens end with it.
/// </summary>
public sealed class SupplyCrate : Component
{
}

public enum DropState
{
    None,
    Flying,
    Tapped,
}
