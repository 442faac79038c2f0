namespace Gatehold.Flow;

/// <summary>The tutorial's gliding hand.</summary>
public sealed partial class GameManager
{
    /// <summary>The canvas that carries the tutorial's hands.</summary>
    public const string HandCanvasName = "CanvasHand";

    /// <summary>
    /// Glides the hand over the hand canvas from <paramref name="go1"/> to <paramref name="go2"/>, both raised
    /// by <paramref name="offset"/> world units, in 2 s of game time, and starts again from
    /// <paramref name="go1"/> each time it arrives, until the hand's tweens are stopped. The glide ends by
    /// itself when either object is gone.
    /// </summary>
    public void HandAnim(GameObject hand, GameObject go1, GameObject go2, int offset) => Glide(hand, go1, go2, offset);

    // The two ends as generation-checked references: a turret merged away and handed out again as a new
    // turret is gone for the glide, as it was once destroyed.
    private void Glide(GameObject hand, ObjectRef from, ObjectRef to, int offset)
    {
        var canvas = Scene.Find(HandCanvasName)?.GetComponent<UiCanvas>();
        var cam = Scene.MainCamera;
        var rect = hand.GetComponent<UiRect>();
        var go1 = from.Object;
        var go2 = to.Object;
        if (canvas == null || cam == null || rect == null || !go1.Exists() || !go2.Exists() || hand.IsDestroyed)
        {
            return;
        }

        var up = new Vector3(0f, offset, 0f);
        var a = CanvasPoint(cam, go1.Transform.Position + up);
        var b = CanvasPoint(cam, go2.Transform.Position + up);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = a;
        rect.TweenAnchorPos(b, 2f).SetEase(Ease.OutSine).OnComplete(() => Glide(hand, from, to, offset));
    }

    /// <summary>A world point as a point of the canvases (the screen's pixels in canvas units).</summary>
    private Vector2 CanvasPoint(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return Scene.Ui.ScreenToCanvas(new Vector2(s.X, s.Y));
    }
}
