/*
 * Builds the rate-us screen once, in code, under the kit's main transform. Build sizes and
 * arranges the row of stars first, then adds the text and the two buttons, and arranges the card
 * when its contents are complete. It handles no press itself: both buttons go to a
 * RateUsController on the panel's own object.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 6: asks the player to rate the game.</summary>
public static class RateUsPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.RateUs, "RateUs", pauses: true);
        var card = Card(panel.Transform, "ENJOYING GATEHOLD?", new Vector2(900f, 820f));
        card.Title.GameObject.AddComponent<FadeInScript>();
        card.Body.Padding = 40f;
        var stars = Ui.Row(card.Body.Transform, "Stars", 18f);
        stars.Justify = StackAlign.Center;
        stars.GetComponent<UiRect>()!.SizeDelta = new Vector2(800f, 90f);
        for (var i = 0; i < 5; i++)
        {
            // The stars get no click handler here. Five of 88 with four gaps of 18 take 512 of the
            // row's 800.
            var star = StarIcon(stars.Transform);
            star.GameObject.Name = $"Star{i + 1}";
            star.Rect!.SizeDelta = new Vector2(88f, 88f);
        }

        stars.Arrange();
        Line(card.Body.Transform, "Text", "A rating in the store helps\nthe gate hold. Thank you!", 42f, width: 820f).Rect!.SizeDelta = new Vector2(820f, 140f);
        var rate = Words.Local(Button(card.Foot.Transform, "RateUsButton", "RATE NOW", Green), "rate.now");
        var later = Words.Local(Button(card.Foot.Transform, "LaterButton", "NOT NOW", Blue, new Vector2(360f, 110f), 44f), "rate.later");
        card.Arrange();
        var controller = panel.GameObject.AddComponent<RateUsController>();
        controller.RateButton = rate;
        controller.LaterButton = later;
        // The panel's main control is the button that declines, not the one that rates.
        panel.MainControl = later;
    }
}
