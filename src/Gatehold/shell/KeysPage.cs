/*
 * Builds the settings' page that lists the controls, then shows or hides it by switching one root
 * object on and off. Build makes the card, has Section fill it once from Shortcuts.Help and once
 * from Shortcuts.PadHelp, and returns the page closed. Open and Close then only flip the root's
 * active flag, so the rows are not built again.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>The settings' page of keys and buttons: the keyboard's and the gamepad's, in the player's language.</summary>
public sealed class KeysPage : Component
{
    public GameObject? Root;

    /// <summary>
    /// False while Root is null, as well as when the root is switched off.
    /// </summary>
    public bool IsOpen => Root is { ActiveSelf: true };

    public void Open() => Root?.SetActive(true);

    public void Close() => Root?.SetActive(false);

    public static KeysPage Build(Transform parent)
    {
        var screen = Ui.Rect(parent, "KeysPage").Stretch();
        var card = Card(screen.Transform, "KEYS AND BUTTONS", new Vector2(920f, 1560f), raise: 0f, dim: 0.3f);
        Words.Local(card.Title, "keys.title");
        var page = screen.GameObject.AddComponent<KeysPage>();
        page.Root = screen.GameObject;
        card.Body.Spacing = 6f;
        Section(card, "KeyboardTitle", "keys.keyboard", Shortcuts.Help);
        Section(card, "PadTitle", "keys.pad", Shortcuts.PadHelp);
        var back = Button(card.Foot.Transform, "KeysBackButton", "BACK", Blue, new Vector2(420f, 120f), 48f);
        Words.Local(back, "settings.back");
        back.OnClick.AddListener(page.Close);

        // Over the settings the page is the panel on top: the keyboard's focus and Enter stay on it.
        screen.GameObject.AddComponent<Panel>().MainControl = back;
        card.Arrange();
        // Switched off last, so the page starts closed and IsOpen stays false until Open is
        // called.
        screen.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Adds a heading and one row per entry; an empty array leaves the heading alone.
    /// </summary>
    private static void Section(Card card, string name, string title, (string Keys, string What)[] rows)
    {
        var head = Line(card.Body.Transform, name, string.Empty, 44f);
        head.Rect!.SizeDelta = new Vector2(820f, 64f);
        Words.Local(head, title);
        for (var i = 0; i < rows.Length; i++)
        {
            // The index keeps names distinct within a section: KeyboardTitleRow0,
            // KeyboardTitleRow1.
            var row = Ui.Row(card.Body.Transform, name + "Row" + i, 20f);
            row.GetComponent<UiRect>()!.SizeDelta = new Vector2(820f, 50f);
            var k = Ui.Text(row.Transform, "Keys", string.Empty, 34f, Rgb(0.45f, 0.3f, 0.1f), TextAlign.Left);
            k.Rect!.SizeDelta = new Vector2(280f, 50f);
            Words.Local(k, rows[i].Keys);
            var w = Ui.Text(row.Transform, "What", string.Empty, 34f, Ink, TextAlign.Left);
            // 280 for the keys and 520 here leave 20 of the row's 820, the amount given to Ui.Row.
            w.Rect!.SizeDelta = new Vector2(520f, 50f);
            Words.Local(w, rows[i].What);
            row.Arrange();
        }
    }
}
