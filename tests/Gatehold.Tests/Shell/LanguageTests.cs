/*
 * Guards the translations from three sides. The tables are compared with the English one key by
 * key, their characters are looked up in the bundled font, and each panel is opened in a running
 * game so that its labels can be measured with that same font. The remaining tests cover how a
 * language is chosen, from the system's locale or from the settings. Problems are gathered in
 * lists and asserted empty at the end, so one run reports them together.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gatehold.Platform.Ui;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>The language tables: complete, alike in their placeholders, drawable with the bundled font, and fitting every panel.</summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// Loaded at first use and shared by the tests, as parsing the font for each language would be
    /// repeated work. It is read from the test's output folder, so the assets must be copied there
    /// by the build.
    /// </summary>
    private static readonly Lazy<FontFile> Font = new(() => new FontFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf")));

    public static TheoryData<string> Languages => new(Texts.Codes);

    /// <summary>
    /// Matches numbered placeholders such as {0} or {12}; one with a format, such as {0:0.0}, is
    /// not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_language_has_every_key_with_the_same_placeholders_and_no_empty_text()
    {
        // Tables and Codes run in step, with English at index 0, which is why the loop below
        // starts at 1.
        var english = Texts.Tables[0];
        // Without this an English table that failed to load could make the comparisons below pass
        // or fail for the wrong reason.
        Assert.True(english.Count > 50, "the English table is read from the build");
        var problems = new List<string>();
        for (var i = 1; i < Texts.Codes.Length; i++)
        {
            var table = Texts.Tables[i];
            var code = Texts.Codes[i];
            problems.AddRange(english.Keys.Except(table.Keys).Select(k => $"{code}: no '{k}'"));
            problems.AddRange(table.Keys.Except(english.Keys).Select(k => $"{code}: '{k}' is not an English key"));
            foreach (var (key, text) in table)
            {
                // A blank text is allowed where the English one is blank too. A key that English
                // lacks is not reported here, since the Except above has already done so.
                if (string.IsNullOrWhiteSpace(text.Trim()) && !string.IsNullOrWhiteSpace(english.GetValueOrDefault(key)))
                {
                    problems.Add($"{code}: '{key}' is empty");
                }

                // For a key unknown to English nothing is wanted, so any placeholder in its text
                // counts as a difference.
                var want = english.TryGetValue(key, out var en) ? Placeholders(en) : [];
                if (!want.SequenceEqual(Placeholders(text)))
                {
                    problems.Add($"{code}: '{key}' has {string.Join(" ", Placeholders(text))}, English {string.Join(" ", want)}");
                }

                // A prefix before a number keeps its space ("Day " 3), as the English one does.
                if (en != null && en.EndsWith(' ') != text.EndsWith(' '))
                {
                    problems.Add($"{code}: '{key}' ends differently from English (a trailing space)");
                }
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Sorted, so a translation may change the order: '{1} of {0}' equals '{0} of {1}'. Repeats are
    /// kept, so using {0} twice where English has it once is a difference.
    /// </summary>
    private static string[] Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_bundled_font_draws_every_letter_of_every_table()
    {
        // Line breaks are left out because they split the text and need no glyph. Missing
        // characters are listed with their code, since they may not show in a test log.
        var missing = Texts.Tables.SelectMany(t => t.Values).SelectMany(s => s).Where(c => c != '\n').Distinct()
            .Where(c => !Font.Value.Has(c)).Select(c => $"U+{(int)c:X4} '{c}'").ToList();
        Assert.Empty(missing);
        // Makes sure the font lookup itself finds letters outside plain ASCII.
        Assert.True(Font.Value.Has('Ж') && Font.Value.Has('ł') && Font.Value.Has('ã'), "Cyrillic and Latin extended letters");
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. The region need not match: pt_PT gives the
    /// Brazilian table and es_MX the Spanish one. A language without a table, the C locale and no
    /// variables at all give English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData("en_US.UTF-8", "fr_FR.UTF-8", null, "fr")]
    [InlineData("en_US.UTF-8", "ru_RU.UTF-8", "pl_PL", "pl")]
    [InlineData("pt_PT.UTF-8", null, null, "pt-BR")]
    [InlineData("es_MX", null, null, "es")]
    [InlineData("ja_JP.UTF-8", null, null, "en")]
    [InlineData("C.UTF-8", null, null, "en")]
    [InlineData(null, null, null, "en")]
    public void The_language_follows_the_locale_variables_in_their_order(string? lang, string? messages, string? all, string want)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(want, Texts.FromSystem(n => env.GetValueOrDefault(n), CultureInfo.InvariantCulture, unix: true));
        // Off Unix the culture decides in place of the variables, and de-AT falls back to plain
        // German.
        Assert.Equal("de", Texts.FromSystem(_ => null, new CultureInfo("de-AT"), unix: false));
    }

    [Fact]
    public void The_setting_chooses_the_language_and_the_labels_follow_at_once()
    {
        // The test keeps hold of the object it hands to the session, so it can see the tap on the
        // toggle change it.
        var settings = new UserSettings();
        using var game = GameSession.Start(settings: settings);
        Assert.Equal("STORE", Gatehold.Kit.Ui.LabelOf(game.Scene.Find("StoreButton")!)!.Text);
        Assert.StartsWith("Day ", game.GM.Hud!.WaveText!.Text, StringComparison.Ordinal);
        game.Host.KeyPress(GameKey.Escape);
        game.Host.Step();
        game.Get<PauseMenu>().Settings!.Open();
        game.Host.Step();
        // One tap moves from English to German. The asserts below then read labels both inside the
        // settings and behind them, such as the store button and the day counter, with no restart
        // or further step by the test.
        game.TapUi("LanguageToggle");
        Assert.Equal("de", settings.Language);
        Assert.Equal("de", game.Host.BuildReport()["language"]!.GetValue<string>());
        Assert.Equal("LADEN", Gatehold.Kit.Ui.LabelOf(game.Scene.Find("StoreButton")!)!.Text);
        Assert.Equal("Sprache: Deutsch", Gatehold.Kit.Ui.LabelOf(game.Scene.Find("LanguageToggle")!)!.Text);
        Assert.Equal("Pause und weiter", game.Scene.Find("KeyRow0")!.FindChild("What")!.GetComponent<UiText>()!.Text);
        Assert.StartsWith("Tag ", game.GM.Hud!.WaveText!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_panel_fits_its_texts_in_every_language(string code)
    {
        var overflow = new List<string>();
        // The block ends this session before the tutorial one starts, so the two games do not run
        // side by side.
        using (var game = GameSession.Start(settings: new UserSettings { Language = code }))
        {
            game.Host.RunSeconds(0.6f);
            Check(game, "HUD", overflow);
            game.Host.KeyPress(GameKey.T);
            game.Host.RunSeconds(0.8f);
            Check(game, "store", overflow);
            game.Host.KeyPress(GameKey.Escape);
            game.Host.RunSeconds(0.8f);
            Check(game, "pause menu", overflow);
            var menu = game.Get<PauseMenu>();
            menu.Settings!.Open();
            game.Host.RunSeconds(0.8f);
            Check(game, "settings", overflow);
            // The keys page opens from the settings, so the order here matters: menu, settings,
            // then keys page. Resume leaves the menu before the main screens are shown.
            menu.Settings.KeysPage!.Open();
            game.Host.RunSeconds(0.8f);
            Check(game, "keys page", overflow);
            menu.Resume();
            foreach (var screen in (Gatehold.Flow.MainScreen[])[Gatehold.Flow.MainScreen.GameOver, Gatehold.Flow.MainScreen.LevelUp, Gatehold.Flow.MainScreen.DailyReward, Gatehold.Flow.MainScreen.RateUs, Gatehold.Flow.MainScreen.Victory])
            {
                // The screens are reached by switching the state directly, because playing up to
                // each of them in each language would take far longer.
                game.GM.MainState!.SwitchTo((int)screen);
                game.Host.RunSeconds(1f);
                // If the game had moved on to another state during that second, the check would
                // measure the wrong screen under this name.
                Assert.Equal((int)screen, game.GM.MainState.CurrentIndex);
                Check(game, screen.ToString(), overflow);
            }
        }

        using (var first = GameSession.Start(tutorialDone: false, settings: new UserSettings { Language = code }))
        {
            // Each step is measured before the tap on its main control moves the tutorial on.
            for (var step = 0; step < 2; step++)
            {
                first.Host.RunSeconds(1f);
                Check(first, "tutorial step " + step, overflow);
                first.TapMainControl();
            }
        }

        Assert.Empty(overflow);
    }

    /// <summary>Every shown label that fits itself must fit: the text, shrunk and wrapped as the window draws it, inside its box.</summary>
    private static void Check(GameSession game, string where, List<string> overflow)
    {
        var seen = 0;
        foreach (var t in game.Scene.FindAll<UiText>())
        {
            // Skips labels that do not shrink to fit, are hidden, are empty, or have no box to be
            // measured against.
            if (t.FitFloor <= 0f || !t.GameObject.ActiveInHierarchy || t.Text.Length == 0 || t.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            seen++;
            var r = rect.ScaledRect;
            // The box is in scaled units, so the font size and its floor are scaled alike: at a
            // scale of 2, a size of 40 with a floor of 20 is tried from 80 down to 40. Abs keeps
            // the sizes positive for a mirrored label.
            var k = MathF.Abs(t.Transform.LossyScale.Y);
            TextFit.Fit(t.Text, r.Width, r.Height, t.FontSize * k, t.FitFloor * k, Font.Value.Measure, out var fits);
            if (!fits)
            {
                overflow.Add($"{where}: {t.GameObject.Name} '{t.Text.Replace("\n", "\\n", StringComparison.Ordinal)}' in {r.Width:0}x{r.Height:0}");
            }
        }

        // A panel with nothing to measure would pass unnoticed, so at least three labels must have
        // been checked.
        Assert.True(seen >= 3, $"{where}: only {seen} labels checked");
    }
}
