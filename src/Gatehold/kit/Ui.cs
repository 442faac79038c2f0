namespace Gatehold.Kit;

/// <summary>Small builders for UI elements.</summary>
public static class Ui
{
    /// <summary>A UI element under the parent; under a template (an object in no scene) it is part of the template.</summary>
    public static UiRect Rect(Transform parent, string name)
    {
        var scene = parent.GameObject.Scene;
        GameObject go;
        if (scene != null)
        {
            go = scene.CreateObject(name, parent);
        }
        else
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        return go.AddComponent<UiRect>();
    }

    public static UiText Text(Transform parent, string name, string text, float size, Vector4? color = null, TextAlign align = TextAlign.Center)
    {
        var rect = Rect(parent, name);
        var t = rect.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Vector4.One;
        t.Align = align;
        return t;
    }

    public static UiImage Image(Transform parent, string name, Vector4 color, ImageShape shape = ImageShape.Rounded)
    {
        var rect = Rect(parent, name);
        var img = rect.GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    /// <summary>An image with a button and a centred label.</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector4 color, float fontSize = 56f)
    {
        var img = Image(parent, name, color);
        var button = img.GameObject.AddComponent<UiButton>();
        var text = Text(img.Transform, "Label", label, fontSize);
        text.Rect!.Stretch();
        return button;
    }

    /// <summary>A column: its children from the top down (see <see cref="UiStack"/>).</summary>
    public static UiStack Column(Transform parent, string name, float spacing = 0f)
    {
        var stack = Rect(parent, name).GameObject.AddComponent<UiStack>();
        stack.Axis = StackAxis.Vertical;
        stack.Spacing = spacing;
        return stack;
    }

    /// <summary>A row: its children from left to right (see <see cref="UiStack"/>).</summary>
    public static UiStack Row(Transform parent, string name, float spacing = 0f)
    {
        var stack = Rect(parent, name).GameObject.AddComponent<UiStack>();
        stack.Axis = StackAxis.Horizontal;
        stack.Spacing = spacing;
        return stack;
    }

    /// <summary>The label a button made by <see cref="Button"/> carries.</summary>
    public static UiText? LabelOf(GameObject button) => button.FindChild("Label")?.GetComponent<UiText>();
}
