/*
 * Checks where a UI stack puts its children, using exact coordinates. Each test builds a small
 * tree inside the scene callback, adds the stack component once the children exist, calls Arrange
 * and then reads the resulting rectangles. The second test also shows a hidden child and arranges
 * again. Because y grows upward, a vertical stack that starts at the top gives falling y values.
 */
using System.Numerics;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class StackLayoutTests
{
    // A 400 x 300 stack at (100, 200) holding A (50 x 20), a hidden child (60 x 60), B (80 x 30) and C (40 x 10).
    // Each row gives the bottom-left corners of A, B and C after arranging, worked out by hand.
    [Theory]
    [InlineData(StackAxis.Vertical, 10f, 5f, StackAlign.Start, StackAlign.Start, 90f, new[] { 100f, 475f, 100f, 435f, 100f, 415f })]
    [InlineData(StackAxis.Vertical, 10f, 5f, StackAlign.Center, StackAlign.Center, 90f, new[] { 275f, 370f, 260f, 330f, 280f, 310f })]
    [InlineData(StackAxis.Vertical, 0f, 0f, StackAlign.End, StackAlign.End, 60f, new[] { 450f, 240f, 420f, 210f, 460f, 200f })]
    [InlineData(StackAxis.Horizontal, 8f, 4f, StackAlign.Start, StackAlign.Start, 194f, new[] { 104f, 200f, 162f, 200f, 250f, 200f })]
    [InlineData(StackAxis.Horizontal, 8f, 4f, StackAlign.Center, StackAlign.Center, 194f, new[] { 207f, 340f, 265f, 335f, 353f, 345f })]
    [InlineData(StackAxis.Horizontal, 8f, 4f, StackAlign.End, StackAlign.End, 194f, new[] { 310f, 480f, 368f, 470f, 456f, 490f })]
    public void Shown_children_keep_their_size_and_sit_where_spacing_padding_justify_and_align_put_them(
        StackAxis axis, float spacing, float padding, StackAlign justify, StackAlign align, float length, float[] corners)
    {
        UiStack? stack = null;
        UiRect[] shown = [];
        TestScene.New(s =>
        {
            var own = s.Create<UiRect>("stack").Place(Vector2.Zero, new Vector2(100f, 200f), new Vector2(400f, 300f), Vector2.Zero);
            var a = Child(s, own, "a", 50f, 20f);
            // If this child were counted, the first row's length would be 160 instead of 90: 60
            // for its height and 10 for one more spacing.
            Child(s, own, "hidden", 60f, 60f).GameObject.SetActive(false);
            var b = Child(s, own, "b", 80f, 30f);
            var c = Child(s, own, "c", 40f, 10f);
            shown = [a, b, c];
            stack = own.GameObject.AddComponent<UiStack>();
            stack.Axis = axis;
            stack.Spacing = spacing;
            stack.Padding = padding;
            stack.Justify = justify;
            stack.Align = align;
            stack.Arrange();
        });

        // The length is the sizes along the axis, two spacings and the padding at both ends: 20 +
        // 30 + 10 + 2 * 10 + 2 * 5 = 90 in the first row.
        Assert.Equal(length, stack!.Length, 3);
        var sizes = new[] { new Vector2(50f, 20f), new Vector2(80f, 30f), new Vector2(40f, 10f) };
        for (var i = 0; i < shown.Length; i++)
        {
            var r = shown[i].Rect;
            // Padding acts along the axis only: in the first row A's top is 500 - 5, so its bottom
            // is 475, while x stays at 100. In the centred vertical row 300 - 90 leaves 210, half
            // of it above, so A's bottom is 500 - 105 - 5 - 20 = 370. Across a horizontal stack,
            // Start is the bottom edge and End the top.
            Assert.Equal((corners[2 * i], corners[(2 * i) + 1]), (r.X, r.Y));
            Assert.Equal(sizes[i], new Vector2(r.Width, r.Height));
        }
    }

    [Fact]
    public void A_child_shown_later_takes_its_place_and_its_spacing_when_the_stack_arranges_again()
    {
        UiStack? stack = null;
        UiRect? hidden = null;
        UiRect? last = null;
        TestScene.New(s =>
        {
            var own = s.Create<UiRect>("stack").Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), Vector2.Zero);
            Child(s, own, "a", 20f, 20f);
            hidden = Child(s, own, "later", 20f, 30f);
            hidden.GameObject.SetActive(false);
            last = Child(s, own, "b", 20f, 20f);
            stack = own.GameObject.AddComponent<UiStack>();
            stack.Spacing = 5f;
            stack.Arrange();
        });
        // This is 155: the hidden child takes neither its height nor a spacing. Axis, padding and
        // alignment are left unset, which gives a vertical stack from the top without padding.
        Assert.Equal(200f - 20f - 5f - 20f, last!.Rect.Y);

        hidden!.GameObject.SetActive(true);
        stack!.Arrange();

        Assert.Equal(200f - 20f - 5f - 30f, hidden.Rect.Y);
        Assert.Equal(200f - 20f - 5f - 30f - 5f - 20f, last.Rect.Y);
        // Three heights and two spacings: 20 + 30 + 20 + 2 * 5.
        Assert.Equal(80f, stack.Length);
    }

    /// <summary>
    /// Sets only the size; the position is left to Arrange.
    /// </summary>
    private static UiRect Child(Scene s, UiRect parent, string name, float width, float height)
    {
        var r = s.Create<UiRect>(name, parent.Transform);
        r.SizeDelta = new Vector2(width, height);
        return r;
    }
}
