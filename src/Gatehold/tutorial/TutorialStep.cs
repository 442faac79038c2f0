using Gatehold.Flow;

namespace Gatehold.Tutorial;

/// <summary>
/// One step screen of the tutorial: shown, it fades its picture, message and hand in; the buy steps make
/// the hand pulse, the merge and place steps make it glide between the turrets it points at. Hidden, it
/// stops all of that and leaves the three invisible.
/// </summary>
public sealed class TutorialStep : Component
{
    /// <summary>The step's id: its position in the tutorial + 1.</summary>
    public int StepId;

    public GameObject? Hand;
    public UiImage? Hero;
    public UiText? Message;

    private Vector3 handScale = Vector3.One;

    protected override void OnCreate()
    {
        if (Hand != null)
        {
            handScale = Hand.Transform.LocalScale;
        }
    }

    protected override void OnShow()
    {
        if (Hero != null)
        {
            Hero.Alpha = 0f;
            Hero.TweenFade(1f, 1f);
        }

        if (Message != null)
        {
            Message.Alpha = 0f;
            Message.TweenFade(1f, 1f);
        }

        var handImage = Hand?.GetComponent<UiImage>();
        if (handImage != null)
        {
            handImage.Alpha = 0f;
            handImage.TweenFade(1f, 1f);
        }

        var tm = GetService<TutorialManager>();
        var gm = GetService<GameManager>();
        if ((StepId == 3 || StepId == 4) && Hand != null)
        {
            Hand.Transform.TweenPunchScale(new Vector3(-0.1f), 2f, 2, 1f).SetEase(Ease.OutSine).SetLoops(-1);
        }
        else if (StepId == 6 && Hand != null && gm != null && tm != null && tm.Turret1.Exists() && tm.Turret2.Exists())
        {
            gm.HandAnim(Hand, tm.Turret1!, tm.Turret2!, -1);
        }
        else if (StepId == 9 && Hand != null && gm != null && tm != null && tm.MergedTurret.Exists() && gm.ActiveSlots.Length > 1)
        {
            gm.HandAnim(Hand, tm.MergedTurret!, gm.ActiveSlots[1], 1);
        }
    }

    protected override void OnHide()
    {
        if (Hand != null)
        {
            Hand.TweenKill();
            Hand.Transform.LocalScale = handScale;
            var handImage = Hand.GetComponent<UiImage>();
            if (handImage != null)
            {
                handImage.Alpha = 0f;
            }
        }

        if (Hero != null)
        {
            Hero.GameObject.TweenKill();
            Hero.Alpha = 0f;
        }

        if (Message != null)
        {
            Message.GameObject.TweenKill();
            Message.Alpha = 0f;
        }
    }
}
