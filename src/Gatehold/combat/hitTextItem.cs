namespace Gatehold.Combat;

/// <summary>The floating damage number over a zombie that has been hit: it rises 2 units in 1 s of game
/// time, overshooting a little near the top, and is gone when the rise ends. Its copies are kept and reused.</summary>
[ReusedCopies]
public sealed class hitTextItem : Component
{
    /// <summary>How far and how long the number rises.</summary>
    public static readonly Vector3 Rise = new(0f, 2f, 0f);
    public const float RiseSeconds = 1f;

    public Label3D? text;

    private Action? finished;

    /// <summary>Shows <paramref name="val"/> and starts the rise; the copy destroys itself when it ends.</summary>
    public void Init(string val)
    {
        if (text.Exists())
        {
            text.Text = val;
        }

        finished ??= Finish;
        Transform.TweenMove(Transform.Position + Rise, RiseSeconds).SetEase(Ease.OutBack).OnComplete(finished);
    }

    private void Finish() => Destroy(GameObject);
}
