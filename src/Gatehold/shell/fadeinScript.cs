namespace Gatehold.Shell;

/// <summary>Fades its image (or else its text) in over a second of real time each time it is shown.</summary>
public sealed class fadeinScript : Component
{
    public const float Seconds = 1f;

    public UiImage? thisImage;
    public UiText? thisText;

    protected override void OnShow()
    {
        UiGraphic? target;
        if (GetComponent<UiImage>() is { } image)
        {
            thisImage = image;
            target = image;
        }
        else
        {
            thisText = GetComponent<UiText>();
            target = thisText;
        }

        if (target != null)
        {
            target.Alpha = 0f;
            target.TweenFade(1f, Seconds).SetRealTime();
        }
    }

    protected override void OnHide()
    {
        foreach (var g in new UiGraphic?[] { thisImage, thisText })
        {
            if (g != null && !g.IsDestroyed)
            {
                g.TweenKill();
                g.Alpha = 0f;
            }
        }
    }
}
