using System.Numerics;
using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

public sealed class StillLooksTests
{
    /// <summary>
    /// A headless run of the executable leaves what is only seen still (the turrets' heads, aiming rigs and
    /// shot flashes, the bullets' heading, the zombies' limbs, the buy control's greyed look). Played after a run that moves them (a
    /// full board of rigged turrets, the front row firing, zombies coming and dying for forty seconds), it must
    /// end on the same report and the same random stream: nothing the rules read may hang on those parts.
    /// </summary>
    [Fact]
    public void A_run_with_still_looks_plays_exactly_as_one_that_moves_them_and_its_rigs_stay_put()
    {
        // One game at a time: the game's managers are the process's own.
        var moving = Play(stillLooks: false);
        var still = Play(stillLooks: true);

        Assert.True(moving.Kills > 0, "the front row should kill in forty seconds");
        Assert.Equal(moving.Report, still.Report);
        Assert.Equal(moving.NextRandom, still.NextRandom);
        Assert.True(still.RigsStayed && still.HeadsStayed, "a still run moved a rig or a head");
        Assert.False(moving.RigsStayed || moving.HeadsStayed, "the rigs and heads should swing in a run that draws");
    }

    private static (string Report, uint NextRandom, int Kills, bool RigsStayed, bool HeadsStayed) Play(bool stillLooks)
    {
        using var game = FullBoard(stillLooks);
        var rigs = Rigs(game);
        var heads = Heads(game);
        game.Host.RunSeconds(40f);
        return (Rules(game), game.Scene.Random.NextUInt(), game.GM.Waves.Kills, rigs.SequenceEqual(Rigs(game)), heads.SequenceEqual(Heads(game)));
    }

    private static GameSession FullBoard(bool stillLooks)
    {
        var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 8), stillLooks: stillLooks);
        foreach (var slot in game.GM.Board.ActiveSlots)
        {
            game.Place(TurretRigLevel, slot);
        }

        foreach (var slot in game.GM.Board.Slots)
        {
            game.Place(TurretRigLevel, slot);
        }

        return game;
    }

    private const int TurretRigLevel = 12;

    // The report without the run's own timings.
    private static string Rules(GameSession game)
    {
        var report = game.Host.BuildReport();
        foreach (var timing in new[] { "wallSeconds", "allocatedBytesPerFrame", "updateMicrosecondsPerFrame", "updateMicrosecondsMedian", "updateMicrosecondsP99", "allocatedBytesSteady", "allocatedBytesSteadyTotal", "framesAllocatingSteady", "gcCollections", "framesOver5ms" })
        {
            report.Remove(timing);
        }

        return report.ToJsonString();
    }

    private static List<Quaternion> Rigs(GameSession game) =>
        [.. game.Scene.FindAll<Turret>().Where(t => t.IsActiveAndEnabled).Select(t => t.Yaw!.LocalRotation)];

    private static List<Quaternion> Heads(GameSession game) =>
        [.. game.Scene.FindAll<TurretInfo>().Select(t => t.Head!.Transform.LocalRotation)];
}
