namespace Gatehold.Rewards;

/// <summary>Paper pieces that burst from the middle of their widget and fall, on real time (panels pause the game).</summary>
public sealed class Confetti : Component
{
    public UiRect[] Pieces = [];

    // A burst starts two tweens a piece: their storage is made with the scene, not in the burst's frame.
    protected override void OnCreate() => Scene.Tweens.Reserve(Pieces.Length * 2);

    protected override void OnShow()
    {
        var random = Scene.Random;
        foreach (var p in Pieces)
        {
            p.TweenKill();
            p.AnchoredPosition = new Vector2(random.Range(-60f, 60f), random.Range(-20f, 40f));
            var to = new Vector2(random.Range(-420f, 420f), random.Range(-380f, 260f));
            p.TweenAnchorPos(to, random.Range(0.9f, 1.4f)).SetEase(Ease.OutCubic).SetRealTime();
            var g = p.GetComponent<UiGraphic>();
            if (g != null)
            {
                g.TweenKill();
                g.Alpha = 1f;
                g.TweenFade(0f, 0.6f).SetDelay(0.9f).SetRealTime();
            }
        }
    }
}
