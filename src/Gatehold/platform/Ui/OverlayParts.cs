namespace Gatehold.Platform.Ui;

/// <summary>The few UI parts the engine's own overlays (advertisements, purchase sheets) are built from.</summary>
internal static class OverlayParts
{
    public static UiImage Image(Transform parent, string name, Vector4 color, ImageShape shape = ImageShape.Rounded)
    {
        var go = parent.GameObject.Scene!.CreateObject(name, parent);
        go.AddComponent<UiRect>();
        var img = go.AddComponent<UiImage>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    /// <summary>A label that shrinks to 70% of its size before it wraps.</summary>
    public static UiText Text(Transform parent, string name, string text, float size, Vector4 color)
    {
        var go = parent.GameObject.Scene!.CreateObject(name, parent);
        go.AddComponent<UiRect>();
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.FitFloor = size * 0.7f;
        t.Color = color;
        return t;
    }
}
