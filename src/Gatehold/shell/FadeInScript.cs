namespace Gatehold.Shell;

/// <summary>Fades its image (or else its text) in over a second of real time each time it is shown.</summary>
public sealed class FadeInScript : Component
{
    public const float Seconds = 1f;

    public UiImage? ThisImage;
    public UiText? ThisText;

    protected override void OnShow()
    {
        UiGraphic? target;
        if (GetComponent<UiImage>() is { } image)
        {
            ThisImage = image;
            target = image;
        }
        else
        {
            ThisText = GetComponent<UiText>();
            target = ThisText;
        }

        if (target != null)
        {
            target.Alpha = 0f;
            target.TweenFade(1f, Seconds).SetRealTime();
        }
    }

    protected override void OnHide()
    {
        foreach (var g in new UiGraphic?[] { ThisImage, ThisText })
        {
            if (g != null && !g.IsDestroyed)
            {
                g.TweenKill();
                g.Alpha = 0f;
            }
        }
    }
}
