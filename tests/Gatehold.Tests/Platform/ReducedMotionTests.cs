/*
 * Checks that UserSettings.ReducedMotion, given to the scene's context as a service, calms shakes,
 * flashes and particle bursts. Effects plays the same short sequence in a new session and returns
 * what it observed, so one test can compare a normal run with a calm one. The other test changes
 * the setting on the live object within a single session.
 */
using Gatehold.Combat;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Platform;

/// <summary>The player's reduced-motion setting, read by the game from its context.</summary>
public sealed class ReducedMotionTests
{
    private static (int Particles, uint NextRandom, bool Shook, float Flash) Effects(bool reduced)
    {
        using var game = GameSession.Start();
        var settings = new UserSettings { ReducedMotion = reduced };
        game.Scene.Context.AddService(settings);

        var emitter = game.Scene.Create<ParticleEmitter>("Sparks");
        game.Host.Step();
        emitter.Burst(10);
        var count = emitter.Count;
        // The next random value shows how far the generator has advanced. Equal values in both
        // runs mean that a halved burst uses up as many draws as a full one, so the rest of the
        // game plays out alike.
        var next = game.Scene.Random.NextUInt();

        var cam = game.Scene.MainCamera!.Transform;
        var rest = cam.Position;
        game.Scene.FindFirst<CameraShake>()!.ShakeCamera();
        var shook = false;
        for (var i = 0; i < 40; i++)
        {
            game.Host.Step();
            // The camera is checked after every step, since by the end it is back at rest and a
            // single look would miss the shake.
            shook |= cam.Position != rest;
        }

        Assert.Equal(rest, cam.Position);
        game.Scene.PostEffects.Flash();
        // A flash is counted in both modes; the setting takes away only its brightness.
        Assert.Equal(1, game.Scene.PostEffects.FlashCount);
        return (count, next, shook, game.Scene.PostEffects.WhiteFlash);
    }

    [Fact]
    public void Reduced_motion_stops_shakes_and_white_flashes_and_halves_bursts_without_changing_the_game_s_random()
    {
        var normal = Effects(reduced: false);
        var calm = Effects(reduced: true);

        Assert.True(normal.Shook);
        Assert.False(calm.Shook);
        Assert.Equal(1f, normal.Flash);
        Assert.Equal(0f, calm.Flash);
        Assert.Equal(10, normal.Particles);
        Assert.Equal(5, calm.Particles);
        Assert.Equal(normal.NextRandom, calm.NextRandom);
    }

    [Fact]
    public void The_setting_applies_at_once_when_changed_during_play()
    {
        using var game = GameSession.Start();
        var settings = new UserSettings { ReducedMotion = true };
        game.Scene.Context.AddService(settings);
        game.Scene.PostEffects.Flash();
        Assert.Equal(0f, game.Scene.PostEffects.WhiteFlash);

        // The same object is changed and no step is run between, so Flash must read the setting at
        // the moment it is called.
        settings.ReducedMotion = false;
        game.Scene.PostEffects.Flash();
        Assert.Equal(1f, game.Scene.PostEffects.WhiteFlash);
    }
}
