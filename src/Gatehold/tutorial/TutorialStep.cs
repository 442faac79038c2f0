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
        else if (StepId == 9 && Hand != null && gm != null && tm != null && tm.MergedTurret.Exists() && gm.Board.ActiveSlots.Length > 1)
        {
            gm.HandAnim(Hand, tm.MergedTurret!, gm.Board.ActiveSlots[1], 1);
        }

        // The front pad the step asks for glows until the step goes.
        if (StepId == 9 && gm != null && gm.Board.ActiveSlots.Length > 1)
        {
            PadGlow = Kit.Build.Prim(Scene, null, "PadGlow", Primitive.Cylinder, gm.Board.ActiveSlots[1].Transform.Position + new Vector3(0f, 0.04f, 0f), new Vector3(1.15f, 0.03f, 1.15f), new Vector4(1f, 0.85f, 0.25f, 0.55f), 1f).GameObject;
            PadGlow.Transform.TweenScale(new Vector3(1.35f, 0.03f, 1.35f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        }
    }

    /// <summary>The glow on the front pad the placing step asks for, while that step shows.</summary>
    public GameObject? PadGlow { get; private set; }

    protected override void OnHide()
    {
        if (PadGlow.Exists())
        {
            PadGlow!.TweenKill();
            Destroy(PadGlow);
        }

        PadGlow = null;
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
