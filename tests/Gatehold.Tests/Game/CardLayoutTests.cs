/*
 * Walks over the panels of a started game and measures whether any line of a card's body lies over
 * a button at its foot. The test finds each Body stack with a matching Foot, has both arranged,
 * and compares their visible children pair by pair through Shown and Overlap. Overlaps are
 * collected first and reported together, so one run lists them all.
 */
using Gatehold.Platform;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Game;

/// <summary>Every card of the game's panels as built: what its body says stays clear of the buttons at its foot.</summary>
public sealed class CardLayoutTests
{
    [Fact]
    public void No_card_lays_its_lines_over_its_buttons()
    {
        using var game = GameSession.Start();
        var covered = new List<string>();
        var cards = 0;
        foreach (var body in game.Scene.FindAll<UiStack>())
        {
            var card = body.Transform.Parent;
            // Only a stack named Body directly under a Card that also has a Foot stack counts;
            // others have no buttons to collide with.
            if (body.GameObject.Name != "Body" || card?.GameObject.Name != "Card" || card.GameObject.FindChild("Foot")?.GetComponent<UiStack>() is not { } foot)
            {
                continue;
            }

            cards++;
            // The rectangles are only meaningful once the stacks are laid out, and a panel that
            // hasn't been opened may not have been.
            body.Arrange();
            foot.Arrange();
            foreach (var line in Shown(body.Transform))
            {
                foreach (var button in Shown(foot.Transform))
                {
                    if (Overlap(line.Rect, button.Rect))
                    {
                        covered.Add($"{card.Parent?.GameObject.Name}: {line.GameObject.Name} {line.Rect} covers {button.GameObject.Name} {button.Rect}");
                    }
                }
            }
        }

        // Without this, renaming Card or Body would match nothing and the test would pass without
        // checking a thing.
        Assert.True(cards >= 10, $"only {cards} cards found");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// Looks at a child's own active flag, because the closed panel above it would make every child
    /// inactive in the hierarchy.
    /// </summary>
    private static IEnumerable<UiRect> Shown(Transform stack)
    {
        foreach (var child in stack.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<UiRect>() is { } rect)
            {
                yield return rect;
            }
        }
    }

    /// <summary>
    /// Edges that merely touch don't count: a line from Y 0 to 100 and a button starting at 100
    /// fail the test 100 &lt; 100.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
