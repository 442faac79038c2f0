namespace Gatehold.Flow;

/// <summary>The equipment store: the hero steps before the camera, the store shows, and back again.</summary>
public sealed partial class GameManager
{
    private bool equipmentOpen;
    private Vector3 characterHome = new(0.13f, 0.13f, -1.7f);
    private Vector3 characterTurn;

    // The ends of the hero's walks to and from the store, made once (not at every opening).
    private Action? heroBeforeCamera;
    private Action? heroBackHome;

    /// <summary>The store is open or the hero is on the way to or from it.</summary>
    public bool EquipmentStoreOpen => equipmentOpen;

    /// <summary>Pauses at once, turns the hero to face the camera and brings it before the lens in 1 s of
    /// real time; the store shows when it arrives.</summary>
    public void OpenEquipmentStore()
    {
        var cam = Scene.MainCamera;
        if (equipmentOpen || Character == null || cam == null)
        {
            return;
        }

        equipmentOpen = true;

        // A tutorial step waits behind the store; it shows again when the hero is back. Hit numbers,
        // frozen in the air while the game stands, would hang over the hero: they go.
        TutorialState?.GameObject.SetActive(false);
        // One by one, the first left each time (a destroyed one reads as gone): no list made at every opening.
        while (Scene.FindFirst<Gatehold.Combat.HitTextItem>() is { } hit)
        {
            Destroy(hit.GameObject);
        }

        characterHome = Character.Transform.Position;
        characterTurn = Character.Transform.EulerAngles;
        Character.Transform.TweenRotate(new Vector3(-14f, 180f, 0f), 1f).SetRealTime();
        Hold(PauseReason.CameraMove);
        var target = cam.Transform.Position + (4f * cam.Forward);
        Character.Transform.TweenMove(new Vector3(target.X, target.Y + 0.65f, target.Z), 1f).SetEase(Ease.OutBack).SetRealTime()
            .OnComplete(heroBeforeCamera ??= () => MainState?.SwitchTo(MainScreen.EquipmentStore));
    }

    /// <summary>Back to the board at once; the hero walks back to its place in 1 s of real time, then play resumes.</summary>
    public void CloseEquipmentStore()
    {
        MainState?.SwitchTo(MainScreen.Main);
        if (!equipmentOpen || Character == null)
        {
            return;
        }

        var hero = Character.Transform;
        hero.TweenKill();
        hero.TweenRotate(characterTurn, 1f).SetRealTime();
        hero.TweenMove(characterHome, 1f).SetEase(Ease.OutBack).SetRealTime().OnComplete(heroBackHome ??= () =>
        {
            equipmentOpen = false;
            TutorialState?.GameObject.SetActive(true);
            Release(PauseReason.CameraMove);
        });
    }
}
