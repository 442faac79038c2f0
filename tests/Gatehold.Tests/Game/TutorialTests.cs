using System.Numerics;
using Gatehold.Flow;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Tutorial;

namespace Gatehold.Tests.Game;

/// <summary>The first run's tutorial, walked through the pointer as a new player would.</summary>
public sealed class TutorialTests
{
    private static TutorialStep Step(GameSession game) => game.GM.TutorialState!.Current!.GetComponent<TutorialStep>()!;

    private static Vector2 CanvasPoint(GameSession game, Vector3 world)
    {
        var s = game.Scene.MainCamera!.WorldToScreenPoint(world);
        return game.Scene.Ui.ScreenToCanvas(new Vector2(s.X, s.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float within = 2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected about {expected}, was {actual}");

    [Fact]
    public void A_new_player_buys_two_turrets_merges_them_places_the_result_in_front_and_plays_and_nothing_else_moves_the_tutorial()
    {
        using var game = GameSession.Start(tutorialDone: false);
        var gm = game.GM;
        var tut = gm.TutorialState!;
        var tm = game.Get<TutorialManager>();
        var coins = game.Prefs.GetTotalCoin();

        // 0: a turret on the board cannot be taken, the buy button sells nothing, and no zombie comes.
        Assert.Equal(TutorialStage.Welcome, tut.Stage());
        Assert.Equal(1, Step(game).StepId);

        // The controls the tutorial switches off look it until it is over.
        game.Host.Step();
        var hud = game.Get<HudView>();
        UiButton[] off = [hud.StoreButton!, hud.SkillsButton!, hud.MapButton!, hud.DailyButton!, hud.ChestButton!, hud.RateButton!, hud.CoinStoreButton!, hud.CoinStorePlus!];
        Assert.All(off, static b => Assert.True(b.LooksDisabled, b.GameObject.Name));
        var stray = game.Place(1, gm.Board.Slots[6]);
        game.Drag(stray, gm.Board.Slots[7].Transform.Position);
        Assert.Same(stray, game.TurretOn(gm.Board.Slots[6]));
        game.TapUi("BuyButton");
        Assert.Null(game.TurretOn(gm.Board.Slots[1]));
        Assert.Equal(coins, game.Prefs.GetTotalCoin());
        game.Scene.Destroy(stray);
        game.Host.Step(120);
        Assert.Empty(gm.Waves.ActiveZombie);
        Assert.Equal(TutorialStage.Welcome, tut.Stage());

        game.TapMainControl();
        Assert.Equal(TutorialStage.Board, tut.Stage());
        game.TapUi("BuyButton");
        Assert.Equal(TutorialStage.Board, tut.Stage());
        game.TapMainControl();

        // 2: no continue control; the hand pulses on the buy button, the purchase lands on storage slot 1.
        Assert.Equal(TutorialStage.BuyFirst, tut.Stage());
        Assert.Null(Panel.Current(gm));
        var buyStep = Step(game);
        var hand = buyStep.Hand!;
        var rest = hand.Transform.LocalScale;
        game.Host.Step(25);
        Assert.NotEqual(rest, hand.Transform.LocalScale);
        game.Host.Step(40);
        Assert.True(hand.GetComponent<UiImage>()!.Alpha > 0.5f);
        var price = game.Prefs.GetPriceByTurretLevel(game.Prefs.GetMaxTurretLevel());
        game.TapUi("BuyButton");
        Assert.Equal(TutorialStage.BuySecond, tut.Stage());
        Assert.Same(tm.Turret1, game.TurretOn(gm.Board.Slots[1]));
        Assert.NotNull(tm.Turret1);
        Assert.Equal(coins - price, game.Prefs.GetTotalCoin());

        // Hidden, the step's hand stops pulsing and its hand, hero and message are invisible.
        game.Host.Step();
        Assert.Equal(rest, hand.Transform.LocalScale);
        Assert.Equal(0, hand.TweenKill());
        Assert.Equal(0f, hand.GetComponent<UiImage>()!.Alpha);
        Assert.Equal(0f, buyStep.Hero!.Alpha);
        Assert.Equal(0f, buyStep.Message!.Alpha);

        // 3: the board still ignores presses; the second purchase lands on storage slot 2.
        game.Host.Step(90);
        game.Drag(tm.Turret1!, gm.Board.Slots[5].Transform.Position);
        Assert.Same(tm.Turret1, game.TurretOn(gm.Board.Slots[1]));
        game.TapUi("BuyButton");
        Assert.Equal(TutorialStage.MergeHint, tut.Stage());
        Assert.Same(tm.Turret2, game.TurretOn(gm.Board.Slots[2]));
        game.Host.Step(90);
        game.TapMainControl();

        // 5: the hand glides from a point 1 below the first turret to 1 below the second, again and again.
        Assert.Equal(TutorialStage.Merge, tut.Stage());
        var glide = Step(game).Hand!.GetComponent<UiRect>()!;
        var from = CanvasPoint(game, tm.Turret1!.Transform.Position - Vector3.UnitY);
        var to = CanvasPoint(game, tm.Turret2!.Transform.Position - Vector3.UnitY);
        AssertNear(from, glide.AnchoredPosition);
        game.Host.Step(119);
        AssertNear(to, glide.AnchoredPosition, 5f);
        game.Host.Step(3);
        AssertNear(from, glide.AnchoredPosition, 5f);

        // A drop on an empty slot is refused; a drop on the other turret merges and moves on.
        game.Drag(tm.Turret1!, gm.Board.Slots[5].Transform.Position);
        Assert.Same(tm.Turret1, game.TurretOn(gm.Board.Slots[1]));
        Assert.Equal(TutorialStage.Merge, tut.Stage());
        game.Drag(tm.Turret1!, gm.Board.Slots[2].Transform.Position);
        Assert.Equal(TutorialStage.Merging, tut.Stage());
        Assert.Equal(0f, glide.GetComponent<UiImage>()!.Alpha);

        // The new level's show has the screen to itself: no card of the tutorial's over it.
        var cards = new List<UiImage>();
        tut.Current!.GetComponentsInChildren(cards, includeInactive: false);
        Assert.DoesNotContain(cards, i => i.Color.W > 0f);

        // 6: the new level's presentation; settling it (collect, then its prize) ends the merge and moves on.
        game.Host.Step(150);
        for (var i = 0; i < 8 && tut.Stage() == TutorialStage.Merging; i++)
        {
            if (Panel.Current(gm)?.PressableMainControl != null)
            {
                game.TapMainControl();
            }

            game.Host.Step(60);
        }

        Assert.Equal(TutorialStage.PlaceHint, tut.Stage());
        var made = game.TurretOn(gm.Board.Slots[2])!;
        Assert.Same(made, tm.MergedTurret);
        Assert.Equal(2, GameSession.Info(made).Level);
        game.TapMainControl();

        // 8: the hand glides toward front slot 1, which glows; another empty slot takes the turret without moving on.
        Assert.Equal(TutorialStage.Place, tut.Stage());
        var glow = Step(game).PadGlow!;
        Assert.True(glow.ActiveInHierarchy);
        Assert.Equal(gm.Board.ActiveSlots[1].Transform.Position.X, glow.Transform.Position.X, 3);
        AssertNear(CanvasPoint(game, made.Transform.Position + Vector3.UnitY), Step(game).Hand!.GetComponent<UiRect>()!.AnchoredPosition);
        game.Drag(made, gm.Board.Slots[4].Transform.Position);
        Assert.Same(made, game.TurretOn(gm.Board.Slots[4]));
        Assert.Equal(TutorialStage.Place, tut.Stage());
        game.Drag(made, gm.Board.ActiveSlots[1].Transform.Position);
        Assert.Equal(TutorialStage.Shoot, tut.Stage());
        Assert.True(GameSession.Info(made).Fire);
        Assert.True(glow.IsDestroyed || !glow.ActiveInHierarchy);

        // The tutorial saves no board; its end does, and play starts.
        Assert.False(game.Scene.Context.Prefs.HasKey(PlayerPreferences.TURRETS));
        game.TapMainControl();
        Assert.Equal(TutorialStage.Finish, tut.Stage());
        game.TapMainControl();
        Assert.Equal(TutorialStage.None, tut.Stage());
        Assert.Equal(1, game.Prefs.GetTutorial());
        game.Host.Step(30);
        Assert.All(off, static b => Assert.False(b.LooksDisabled, b.GameObject.Name));
        Assert.NotEmpty(gm.Waves.ActiveZombie);
        Assert.Equal(0, game.Host.Exceptions);

        game.Restart();
        Assert.Equal(TutorialStage.None, game.GM.TutorialState.Stage());
        game.Host.Step(30);
        Assert.NotEmpty(game.GM.Waves.ActiveZombie);
    }

    [Fact]
    public void A_purchase_at_the_buy_steps_moves_on_even_when_it_cannot_be_paid()
    {
        using var game = GameSession.Start(tutorialDone: false);
        game.TapMainControl();
        game.TapMainControl();
        game.Scene.Context.Prefs.SetFloat(PlayerPreferences.TOTALCOIN, 10f);

        game.TapUi("BuyButton");
        Assert.Equal(TutorialStage.BuySecond, game.GM.TutorialState.Stage());
        game.TapUi("BuyButton");
        Assert.Equal(TutorialStage.MergeHint, game.GM.TutorialState.Stage());

        Assert.All(game.GM.Board.Slots, s => Assert.Null(game.TurretOn(s)));
        Assert.Equal(10f, game.Prefs.GetTotalCoin());
        Assert.Null(game.Get<TutorialManager>().Turret1);

        // The merge step has nothing to point at: its hand stays put.
        game.TapMainControl();
        var hand = Step(game).Hand!.GetComponent<UiRect>()!;
        var at = hand.AnchoredPosition;
        game.Host.Step(60);
        Assert.Equal(at, hand.AnchoredPosition);
    }

    [Fact]
    public void A_hint_card_never_covers_the_board_it_talks_about()
    {
        using var game = GameSession.Start(tutorialDone: false);
        var gm = game.GM;
        for (var talk = 0; talk < 2; talk++)
        {
            var card = gm.TutorialState!.Current!.FindChild("Card")!.GetComponent<UiRect>()!.ScaledRect;
            foreach (var pad in gm.Board.ActiveSlots.Concat(gm.Board.Slots))
            {
                var at = game.Scene.Ui.ScreenToCanvas(game.Screen(pad.Transform.Position));
                Assert.False(at.X > card.X && at.X < card.X + card.Width && at.Y > card.Y && at.Y < card.Y + card.Height, $"{gm.TutorialState.Stage()}: the card covers {pad.Name}");
            }

            game.TapMainControl();
        }
    }
}
