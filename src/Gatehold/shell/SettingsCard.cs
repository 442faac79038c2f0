/*
 * Builds a card of setting rows and keeps their texts in step with the player's settings. Build
 * makes the controls, and each row leaves a label and a text function in a shared list. A press
 * goes through Change, which edits the settings, announces the edit and calls Refresh to run those
 * text functions again. Labels start empty, so a card must be shown through Open, which refreshes
 * it, and not by activating its object. A change of the game's texts also triggers Refresh.
 */
using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>
/// The pause menu's settings: volumes, sound on or off, full screen, reduced motion, the number format,
/// the frame rate and the pause when the window loses the focus. Each press changes the player's settings at once, and they are saved.
/// </summary>
public sealed class SettingsCard : Component
{
    private const float VolumeStep = 0.1f;
    /// <summary>
    /// Holds functions rather than finished strings, so each Refresh reads the value and language
    /// of that moment.
    /// </summary>
    private readonly List<(UiText Label, Func<UserSettings, string> Text)> rows = new();

    public GameObject? Root;

    public bool IsOpen => Root is { ActiveSelf: true };

    /// <summary>
    /// May be null; Refresh and Change then do nothing, and the labels keep their last text.
    /// </summary>
    private UserSettings? Settings => Scene.Context.UserSettings;

    public void Open()
    {
        Root?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        // The keys page is a child of this screen, so it is closed before its parent is hidden
        // rather than left open beneath it.
        KeysPage?.Close();
        Root?.SetActive(false);
    }

    public void Refresh()
    {
        if (Settings is { } s)
        {
            foreach (var (label, text) in rows)
            {
                label.Text = text(s);
            }
        }
    }

    private void Change(Action<UserSettings> change)
    {
        if (Settings is not { } s)
        {
            return;
        }

        // Taken before the edit because the settings object is changed in place; afterwards there
        // would be no old value to compare.
        var separator = s.NumberSeparator;
        var language = Words.Language;
        change(s);
        s.NotifyChanged();
        // Only a new separator or language alters how numbers are written, so other presses, such
        // as a volume step, skip the culture and the game's labels.
        if (separator != s.NumberSeparator || language != Words.Language)
        {
            NumberCulture.Apply(Scene.Context);
            GetService<GameManager>()?.RefreshLabels();
        }

        Refresh();
    }

    /// <summary>
    /// Rounds before the cast, which would cut a product like 69.99999 down to 69%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Within this class the plain name Words means this property, so the kit's static class has to
    /// be written as Kit.Words.
    /// </summary>
    private Texts Words => Scene.Context.Texts;

    private string OnOff(bool v) => Words[v ? "settings.on" : "settings.off"];

    private string Row(string key, string value) => Words.Format(key, value);

    /// <summary>
    /// Snaps to whole tenths so repeated presses gather no float error: 0.72 plus 0.1 gives 8.2,
    /// rounds to 8 and returns 0.8. At 1, another step up gives 1.1 and is clamped back to 1.
    /// </summary>
    private static float Step(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10f) / 10f, 0f, 1f);

    /// <summary>The card, over the pause menu's; hidden until its button opens it.</summary>
    public static SettingsCard Build(Transform parent, PauseMenu menu)
    {
        var screen = Ui.Rect(parent, "Settings").Stretch();
        var card = Card(screen.Transform, "SETTINGS", new Vector2(900f, 1700f), raise: 0f, dim: 0.3f);
        Kit.Words.Local(card.Title, "settings.title");
        var self = screen.GameObject.AddComponent<SettingsCard>();
        self.Root = screen.GameObject;
        card.Body.Spacing = 14f;
        self.Volume(card, "Volume", "settings.volume", s => s.MasterVolume, (s, v) => s.MasterVolume = v);
        self.Volume(card, "Effects", "settings.effects", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
        self.Volume(card, "Music", "settings.music", s => s.MusicVolume, (s, v) => s.MusicVolume = v);
        // The setting stores mute while the row speaks of sound, hence the negation in the text.
        self.Toggle(card, "SoundToggle", s => self.Row("settings.sound", self.OnOff(!s.Mute)), s => s.Mute = !s.Mute);
        // Does not touch the settings itself: it queues F11, so the button takes the same route as
        // the key.
        self.Toggle(card, "FullscreenToggle", s => self.Row("settings.fullscreen", self.OnOff(s.Fullscreen)), _ => self.Scene.Keys.Queue(GameKey.F11));
        self.Toggle(card, "MotionToggle", s => self.Row("settings.motion", self.OnOff(s.ReducedMotion)), s => s.ReducedMotion = !s.ReducedMotion);
        // The row shows a sample number in the current style. Any separator other than the comma
        // switches to the comma.
        self.Toggle(card, "NumbersToggle", s => self.Row("settings.numbers", s.NumberSeparator == UserSettings.CommaSeparator ? "1,500K" : "1.500K"), s =>
            s.NumberSeparator = s.NumberSeparator == UserSettings.CommaSeparator ? UserSettings.PointSeparator : UserSettings.CommaSeparator);
        self.Toggle(card, "FrameRateToggle", s => self.Row("settings.framerate", self.OnOff(s.ShowFrameRate)), s => s.ShowFrameRate = !s.ShowFrameRate);
        self.Toggle(card, "FocusPauseToggle", s => self.Row("settings.away", self.OnOff(s.PauseOnFocusLoss)), s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);
        self.Toggle(card, "LanguageToggle", _ => self.Row("settings.language", Texts.Names[Math.Max(0, self.Words.Index)]), self.NextLanguage);
        var keysButton = Button(card.Body.Transform, "KeysPageButton", "KEYS AND BUTTONS", Blue, new Vector2(640f, 100f), 42f);
        Kit.Words.Local(keysButton, "settings.keys");
        var back = Button(card.Foot.Transform, "SettingsBackButton", "BACK", Blue, new Vector2(420f, 120f), 48f);
        Kit.Words.Local(back, "settings.back");
        back.OnClick.AddListener(self.Close);

        // Over the pause menu the card is the panel on top: the keyboard's focus and Enter stay on it.
        screen.GameObject.AddComponent<Panel>().MainControl = back;
        self.KeysPage = KeysPage.Build(screen.Transform);
        keysButton.OnClick.AddListener(self.KeysPage.Open);
        card.Arrange();
        screen.GameObject.SetActive(false);
        return self;
    }

    /// <summary>The page of keys and buttons, over the card.</summary>
    public KeysPage? KeysPage;

    /// <summary>The next language offered (the system's choice becomes the player's).</summary>
    private void NextLanguage(UserSettings s)
    {
        // Wraps after the last code: with three, index 2 leads to 0. A negative index counts as 0,
        // matching the name the row shows, so the press moves on to the second code.
        var next = Texts.Codes[(Math.Max(0, Words.Index) + 1) % Texts.Codes.Length];
        s.Language = next;
        Words.Use(next);
    }

    protected override void OnCreate() => Scene.Context.Texts.Changed += Refresh;

    /// <summary>
    /// The texts belong to the context, not to this card, so a handler left behind would still call
    /// Refresh on a destroyed card.
    /// </summary>
    protected override void OnDestroyed() => Scene.Context.Texts.Changed -= Refresh;

    private void Volume(Card card, string name, string key, Func<UserSettings, float> get, Action<UserSettings, float> set)
    {
        var row = Ui.Row(card.Body.Transform, name + "Row", 20f);
        row.Justify = StackAlign.Center;
        row.GetComponent<UiRect>()!.SizeDelta = new Vector2(820f, 110f);
        var down = Button(row.Transform, name + "Down", "-", Red, new Vector2(110f, 100f), 60f);
        var label = Kit.Words.Fitted(Ui.Text(row.Transform, name + "Value", string.Empty, 44f, Ink));
        label.Rect!.SizeDelta = new Vector2(420f, 100f);
        var up = Button(row.Transform, name + "Up", "+", Green, new Vector2(110f, 100f), 60f);
        row.Arrange();
        rows.Add((label, s => Row(key, Percent(get(s)))));
        // Reads the value at press time, so each press steps from the current setting, not from
        // the one at build time.
        down.OnClick.AddListener(() => Change(s => set(s, Step(get(s), -VolumeStep))));
        up.OnClick.AddListener(() => Change(s => set(s, Step(get(s), VolumeStep))));
    }

    private void Toggle(Card card, string name, Func<UserSettings, string> text, Action<UserSettings> flip)
    {
        var button = Button(card.Body.Transform, name, string.Empty, Rgb(0.45f, 0.5f, 0.62f), new Vector2(640f, 100f), 42f);
        // The button's own label serves as the row's text, so it is created empty and filled by
        // Refresh.
        rows.Add((Kit.Words.Fitted(Ui.LabelOf(button.GameObject)!), text));
        button.OnClick.AddListener(() => Change(flip));
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);
}
