using Gatehold.Board;
using Gatehold.Kit;
using static Gatehold.Kit.Build;

namespace Gatehold.SceneSetup;

/// <summary>The board cursor's look: a glowing frame around its cell and a line of hints above the bottom bar.</summary>
public static class CursorLook
{
    public static BoardCursor Build(Scene scene, GameObject managers, GameObject trash)
    {
        var cursor = managers.AddComponent<BoardCursor>();
        cursor.TrashObject = trash;
        var frame = scene.CreateObject("BoardCursor");
        var bars = new MeshRenderer[4];
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = Prim(scene, frame.Transform, "Bar" + i, Primitive.Box, Vector3.Zero, Vector3.One, Rgb(1f, 0.86f, 0.25f), 1f);
            bars[i].GameObject.SetActive(false);
        }

        cursor.Bars = bars;
        var canvas = scene.Create<UiCanvas>("CursorCanvas");
        canvas.SortOrder = 5;
        // Under the zombie's bar, clear of the board and the bottom bar.
        var hint = Ui.Text(canvas.Transform, "CursorHint", string.Empty, 36f, Rgb(1f, 0.97f, 0.88f));
        hint.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(1040f, 56f));
        hint.Outline = Rgb(0.1f, 0.07f, 0.04f);
        Words.Fitted(hint);
        hint.GameObject.SetActive(false);
        cursor.Hint = hint;
        return cursor;
    }
}
