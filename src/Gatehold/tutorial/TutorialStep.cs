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
    public int stepId;

    public GameObject? hand;
    public UiImage? hero;
    public UiText? message;

    private Vector3 handScale = Vector3.One;

    protected override void OnCreate()
    {
        if (hand != null)
        {
            handScale = hand.Transform.LocalScale;
        }
    }

    protected override void OnShow()
    {
        if (hero != null)
        {
            hero.Alpha = 0f;
            hero.TweenFade(1f, 1f);
        }

        if (message != null)
        {
            message.Alpha = 0f;
            message.TweenFade(1f, 1f);
        }

        var handImage = hand?.GetComponent<UiImage>();
        if (handImage != null)
        {
            handImage.Alpha = 0f;
            handImage.TweenFade(1f, 1f);
        }

        var tm = TutorialManager.instance;
        var gm = Gamemanager.instance;
        if ((stepId == 3 || stepId == 4) && hand != null)
        {
            hand.Transform.TweenPunchScale(new Vector3(-0.1f), 2f, 2, 1f).SetEase(Ease.OutSine).SetLoops(-1);
        }
        else if (stepId == 6 && hand != null && gm != null && tm != null && tm.turret1.Exists() && tm.turret2.Exists())
        {
            gm.handAnim(hand, tm.turret1!, tm.turret2!, -1);
        }
        else if (stepId == 9 && hand != null && gm != null && tm != null && tm.turret2l.Exists() && gm.activeSlots.Length > 1)
        {
            gm.handAnim(hand, tm.turret2l!, gm.activeSlots[1], 1);
        }
    }

    protected override void OnHide()
    {
        if (hand != null)
        {
            hand.TweenKill();
            hand.Transform.LocalScale = handScale;
            var handImage = hand.GetComponent<UiImage>();
            if (handImage != null)
            {
                handImage.Alpha = 0f;
            }
        }

        if (hero != null)
        {
            hero.GameObject.TweenKill();
            hero.Alpha = 0f;
        }

        if (message != null)
        {
            message.GameObject.TweenKill();
            message.Alpha = 0f;
        }
    }
}
