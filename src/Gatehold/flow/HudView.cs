namespace Gatehold.Flow;

/// <summary>
/// The HUD's own controls, the ones the game's rules do not hold: what the keyboard, the bot and the
/// input scripts press by name.
/// </summary>
public sealed class HudView : Component
{

    public UiButton? BuyButton;
    public UiButton? StoreButton;
    public UiButton? SkillsButton;
    public UiButton? RageButton;
    public UiButton? LevelUpButton;
    public UiButton? CoinStoreButton;
    public UiButton? MapButton;

    /// <summary>The shell's round buttons on the left edge: the daily reward, the free chest, rate us.</summary>
    public UiButton? DailyButton;
    public UiButton? ChestButton;
    public UiButton? RateButton;

    /// <summary>The dot on the daily button while a reward is waiting, and the chest button's time left.</summary>
    public GameObject? DailyBadge;
    public UiText? ChestTime;

    /// <summary>Opens the equipment store.</summary>
    public UiButton? EquipmentButton;

    /// <summary>The short message over the buy control.</summary>
    public HudToast? Toast;

    /// <summary>Over every HUD control while play stands (the map's fade, the hero's walk to the equipment
    /// store): a press then would start a second screen change over the first.</summary>
    public GameObject? Blocker;

    protected override void OnCreate() => Scene.Services.Add(this);

    /// <summary>Puts the blocker over everything the HUD holds; call once its controls are all made.</summary>
    public void AddBlocker()
    {
        var image = Transform.GameObject.Scene!.CreateObject("HudBlocker", Transform).AddComponent<UiImage>();
        image.GameObject.AddComponent<UiRect>().Stretch();
        image.Color = Vector4.Zero;
        image.BlocksPointer = true;
        Blocker = image.GameObject;
        Blocker.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var stands = Scene.Pause.Paused;
        if (Blocker != null && Blocker.ActiveSelf != stands)
        {
            Blocker.SetActive(stands);
        }
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }
}

/// <summary>
/// A panel of the bottom area (the turret store, the skills): the frame that slides in and the part
/// shown once the frame is in place, where the panel's content goes.
/// </summary>
public sealed class BottomPanel : Component
{
    public Transform? Frame;
    public GameObject? Inner;
}
