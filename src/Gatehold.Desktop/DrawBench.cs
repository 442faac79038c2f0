using System.Diagnostics;
using Gatehold.Board;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>
/// The drawing's cost beside a bare loop: the game with a full board (every slot open and holding a
/// turret, the front row firing at the zombies) drawn for a number of frames without a frame limit, then
/// a plain loop drawing as many lit meshes (one ground quad over the view, boxes for the rest) with the
/// same shader and light, and once more with as many triangles as the game's meshes; on a software renderer
/// the game handed over whole and that loop handed over in parts like the game (see
/// <see cref="SceneRenderer.HandOverTriangles"/>) are timed too. These are timed in turns, a share of the
/// frames each, so that a change in the machine's speed falls on all of them. Each frame is timed until the
/// OpenGL has finished it; the figures are medians. The game is timed once more with hit numbers
/// rising over the board as in a fight, so that the labels' kept layer changes in every frame. Needs a display.
/// </summary>
internal static class DrawBench
{
    private const int Warmup = 30;

    /// <summary>The turns the game and the bare loops are timed in, each for a share of the frames.</summary>
    private const int Rounds = 5;

    /// <summary>Runs the bench; with <paramref name="split"/> also the median cost of each stage, and with
    /// <paramref name="shotPath"/> a picture of the measured board.</summary>
    public static int Run(int frames, bool msaa, TextWriter output, bool split = false, string? shotPath = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"gatehold-drawbench-{Environment.ProcessId}");
        var view = ViewRect.Letterbox(GameWindow.DefaultWidth, GameWindow.DefaultHeight);
        using var host = GameHost.Start(new LaunchOptions { Seed = 1 }.ToHostOptions(dataDir, windowed: true, Gatehold.SceneSetup.GameScenes.Catalog()) with
        {
            ScreenWidth = view.Width,
            ScreenHeight = view.Height,
            LogToConsole = false,
            ConsoleLevel = LogLevel.Error,
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(view.Width, view.Height, "Gatehold draw bench");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("draw bench: the window could not be opened");
            return ExitCodes.Environment;
        }

        try
        {
            Raylib.SetTargetFPS(0);
            using var renderer = new FrameRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"), host.Context.Log);
            FillBoard(host);
            renderer.UiLayer.ResetCounts();
            renderer.LabelLayer.ResetCounts();
            var (_, prims) = TimeGame(host, renderer, view, frames);
            var layers = $"{LayerLine("ui layer", renderer.UiLayer)}\n{LayerLine("labels", renderer.LabelLayer)}";
            if (shotPath != null)
            {
                Raylib.BeginDrawing();
                renderer.Draw(host.Scene, view);
                Screenshot.Save(shotPath, host.Context.Log);
                Raylib.EndDrawing();
            }

            var triangles = renderer.DrawnTriangles;
            renderer.LabelLayer.ResetCounts();
            var (hitsUs, hitPrims) = TimeGame(host, renderer, view, frames, hits: true);
            var hitLabels = LayerLine("labels", renderer.LabelLayer);
            // The game and the bare loops in turns, so that a change in the machine's speed falls on all of them.
            var part = renderer.HandOverTriangles;
            var per = Math.Max(1, frames / Rounds);
            List<double> game = [], whole = [], bare = [], heavy = [], heavyParts = [];
            for (var round = 0; round < Rounds; round++)
            {
                TimeGame(host, renderer, view, per, sink: game);
                renderer.HandOverTriangles = 0;
                TimeGame(host, renderer, view, per, sink: whole);
                renderer.HandOverTriangles = part;
                TimeBare(prims, 0, renderer.Lighting, per, sink: bare);
                TimeBare(prims, triangles, renderer.Lighting, per, sink: heavy);
                if (part > 0)
                {
                    TimeBare(prims, triangles, renderer.Lighting, per, part, heavyParts);
                }
            }

            var (gameUs, wholeUs, bareUs, heavyUs) = (Median([.. game]), Median([.. whole]), Median([.. bare]), Median([.. heavy]));
            var heavyPartsUs = part > 0 ? Median([.. heavyParts]) : heavyUs;
            output.WriteLine(FormattableString.Invariant($"draw bench at {view.Width}x{view.Height}, {frames} frames, OpenGL {GraphicsInfo.Renderer() ?? "?"}, multisampling {(msaa ? "on" : "off")}"));
            output.WriteLine(FormattableString.Invariant($"{"",-10} {"us/frame",10} {"fps",8} {"meshes",8}"));
            output.WriteLine(FormattableString.Invariant($"{"game",-10} {gameUs,10:0} {1e6 / gameUs,8:0} {prims,8}"));
            output.WriteLine(FormattableString.Invariant($"{"bare loop",-10} {bareUs,10:0} {1e6 / bareUs,8:0} {prims,8}   (boxes)"));
            output.WriteLine(FormattableString.Invariant($"{"bare heavy",-10} {heavyUs,10:0} {1e6 / heavyUs,8:0} {prims,8}   (balls, {triangles} triangles like the game)"));
            output.WriteLine(FormattableString.Invariant($"game / bare loop: {gameUs / bareUs:0.00}; game / bare heavy: {gameUs / heavyUs:0.00} (medians of the frames, timed in {Rounds} turns)"));
            if (part > 0)
            {
                output.WriteLine(FormattableString.Invariant($"handed over in parts of {part} triangles (a software renderer); the same handed over whole:"));
                output.WriteLine(FormattableString.Invariant($"{"game",-10} {wholeUs,10:0} {1e6 / wholeUs,8:0} {prims,8}   (handed over whole; / bare heavy: {wholeUs / heavyUs:0.00})"));
                output.WriteLine(FormattableString.Invariant($"{"bare heavy",-10} {heavyPartsUs,10:0} {1e6 / heavyPartsUs,8:0} {prims,8}   (in parts like the game; game / this: {gameUs / heavyPartsUs:0.00})"));
            }

            output.WriteLine(layers);
            output.WriteLine(FormattableString.Invariant($"{"game, hits",-10} {hitsUs,10:0} {1e6 / hitsUs,8:0} {hitPrims,8}   (hit numbers rising, a new one every {HitEvery} frames; / bare heavy: {hitsUs / heavyUs:0.00})"));
            output.WriteLine($"  {hitLabels}");
            output.WriteLine(FormattableString.Invariant($"label widths: drawn / placed at most {WidthsAgainstPlacing(renderer.Text):0.000} (over 1: hit numbers are placed narrower than drawn)"));
            if (split)
            {
                var handed = TimeStages(host, renderer, view, frames, finish: false);
                var finished = TimeStages(host, renderer, view, frames, finish: true);
                output.WriteLine("game by stage, median us: handed over (the calling thread), finished one by one");
                foreach (var stage in Enum.GetValues<DrawStage>())
                {
                    output.WriteLine(FormattableString.Invariant($"  {stage,-10} {handed[(int)stage],8:0} {finished[(int)stage],8:0}"));
                }

                output.WriteLine(FormattableString.Invariant($"  {"wait",-10} {handed[^1],8:0} {finished[^1],8:0}"));
                var hitsHanded = TimeStages(host, renderer, view, frames, finish: false, hits: true);
                var hitsFinished = TimeStages(host, renderer, view, frames, finish: true, hits: true);
                output.WriteLine("game with hit numbers rising, by stage, median us: handed over, finished one by one");
                foreach (var stage in Enum.GetValues<DrawStage>())
                {
                    output.WriteLine(FormattableString.Invariant($"  {stage,-10} {hitsHanded[(int)stage],8:0} {hitsFinished[(int)stage],8:0}"));
                }

                output.WriteLine(FormattableString.Invariant($"  {"wait",-10} {hitsHanded[^1],8:0} {hitsFinished[^1],8:0}"));
            }

            // After the figures: the kept layers against straight drawing while the HUD and the labels change.
            var check = LayerCheck.Run(host, renderer, view, 360);
            output.WriteLine(CheckLine("kept layers vs straight", check));

            // And while hit numbers keep coming (a new one every other frame: the play may stand still under a panel).
            var hitCheck = LayerCheck.Run(host, renderer, view, 120, i => RaiseHits(host, i, every: 2));
            output.WriteLine(CheckLine("the same, hit numbers rising", hitCheck));
            return check.PixelsOff == 0 && hitCheck.PixelsOff == 0 ? ExitCodes.Ok : ExitCodes.Failure;
        }
        finally
        {
            Raylib.CloseWindow();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Past the welcome, every slot unlocked and holding a turret of a spread of levels.</summary>
    private static void FillBoard(GameHost host)
    {
        host.Step(30, 1f / 60f);
        var gm = host.GetService<GameManager>()!;
        var all = gm.Board.Slots.Concat(gm.Board.ActiveSlots).ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            var info = all[i].GetComponent<SlotInfo>()!;
            info.DeleteLock();
            if (!info.Item.Exists())
            {
                var placed = gm.Board.SpawnTurretObj(gm.Board.Turrets[(i * 7) % gm.Board.Turrets.Length], all[i], false);
                if (placed != null && info.ActiveSlot)
                {
                    placed.GetComponent<TurretInfo>()!.Fire = true;
                }
            }
        }

        var bot = new AutoplayBot(host);
        for (var i = 0; i < 600; i++)
        {
            bot.Tick();
            host.Step(1, 1f / 60f);
        }

        // A zombie on the road, held where the fight is seen (it walks on the spot), so that the characters
        // cost their part of the frame whether or not one is in play.
        var waves = host.GetService<Waves>();
        if (waves is { Zombies.Length: > 0 } && host.Scene.Factories.Make(waves.Zombies[0], Waves.ZombieStart with { Z = 5f }, Euler.ToQuaternion(0f, -180f, 0f)) is { } held)
        {
            host.Step(1, 1f / 60f);
            host.Scene.Tweens.KillAll(held.Transform);
        }
    }

    private static string CheckLine(string name, LayerCheck.Result check) =>
        FormattableString.Invariant($"{name}: {check.Frames} frames of play (ui changed in {check.UiChanged}, labels in {check.LabelsChanged}), largest difference {check.Worst}, {check.PixelsOff} pixels off by more than {LayerCheck.Rounding}: {(check.PixelsOff == 0 ? "same" : "STALE")}");

    /// <summary>Frames between two new hit numbers: with each rising for a second, about fifteen are shown at once.</summary>
    private const int HitEvery = 4;

    /// <summary>Every <paramref name="every"/> frames, a hit number starts rising over one of the board's turrets in
    /// turn, as a zombie under fire shows them.</summary>
    private static void RaiseHits(GameHost host, int frame, int every = HitEvery)
    {
        var gm = host.GetService<GameManager>();
        if (frame % every != 0 || gm == null || gm.Board.ActiveSlots.Length == 0)
        {
            return;
        }

        var k = frame / every;
        var slot = gm.Board.ActiveSlots[k % gm.Board.ActiveSlots.Length];
        var copy = host.Scene.Factories.Make(Gatehold.SceneSetup.Effects.HitTextName, slot.Transform.Position + new Vector3(0f, 2f, 1.5f), Quaternion.Identity);
        copy?.GetComponent<HitTextItem>()?.Show(HitTexts[k % HitTexts.Length]);
    }

    private static readonly string[] HitTexts = ["96", "175", "1.500K", "2.345M", "48", "730"];

    private static (double Us, int Primitives) TimeGame(GameHost host, FrameRenderer renderer, ViewRect view, int frames, bool hits = false, List<double>? sink = null)
    {
        var samples = new double[frames];
        long prims = 0;
        for (var i = 0; i < frames + Warmup; i++)
        {
            if (hits)
            {
                RaiseHits(host, i);
            }

            host.Step(1, 1f / 60f);
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, view);
            Rlgl.DrawRenderBatchActive();
            GraphicsInfo.Finish();
            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (i >= Warmup)
            {
                samples[i - Warmup] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                prims += renderer.DrawnPrimitives;
            }
        }

        sink?.AddRange(samples);

        return (Median(samples), (int)(prims / frames));
    }

    /// <summary>The median cost of each stage of the game's frame: with <paramref name="finish"/> each stage
    /// is finished before the next starts, otherwise only handed over (what the calling thread spends on it),
    /// and the wait for the OpenGL to finish the whole frame comes last.</summary>
    private static double[] TimeStages(GameHost host, FrameRenderer renderer, ViewRect view, int frames, bool finish, bool hits = false)
    {
        var stages = Enum.GetValues<DrawStage>().Length + 1;
        var samples = new double[stages][];
        for (var s = 0; s < stages; s++)
        {
            samples[s] = new double[frames];
        }

        var frameIndex = -1;
        long last = 0;
        renderer.StageDone = stage =>
        {
            Rlgl.DrawRenderBatchActive();
            if (finish)
            {
                GraphicsInfo.Finish();
            }

            var now = Stopwatch.GetTimestamp();
            if (frameIndex >= 0)
            {
                samples[(int)stage][frameIndex] += Stopwatch.GetElapsedTime(last, now).TotalMicroseconds;
            }

            last = Stopwatch.GetTimestamp();
        };
        try
        {
            for (var i = 0; i < frames + Warmup; i++)
            {
                if (hits)
                {
                    RaiseHits(host, i);
                }

                host.Step(1, 1f / 60f);
                frameIndex = i - Warmup;
                Raylib.BeginDrawing();
                last = Stopwatch.GetTimestamp();
                renderer.Draw(host.Scene, view);
                GraphicsInfo.Finish();
                if (frameIndex >= 0)
                {
                    samples[stages - 1][frameIndex] = Stopwatch.GetElapsedTime(last).TotalMicroseconds;
                }

                Raylib.EndDrawing();
            }
        }
        finally
        {
            renderer.StageDone = null;
        }

        var medians = new double[stages];
        for (var s = 0; s < stages; s++)
        {
            medians[s] = Median(samples[s]);
        }

        return medians;
    }

    /// <summary>The widest that a hit number's letters are drawn against the width its placing counts with, over
    /// every character a number can show and the letter heights a label can have.</summary>
    private static float WidthsAgainstPlacing(TextRenderer text)
    {
        string[] texts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", ".", ",", "K", "M", "B", "T", "-", "96", "175", "1.500K", "2,345M", "999.999T"];
        var worst = 0f;
        foreach (var t in texts)
        {
            for (var px = 12f; px <= 220f; px += 1f)
            {
                worst = MathF.Max(worst, text.Measure(t, px) / (LabelLetters.Width(t) * px));
            }
        }

        return worst;
    }

    /// <summary>How a kept layer served the measured frames.</summary>
    private static string LayerLine(string name, UiLayer layer)
    {
        var frames = layer.Hits + layer.Misses;
        if (frames == 0)
        {
            return $"{name}: not kept (drawn straight into the window, as with multisampling)";
        }

        return FormattableString.Invariant($"{name}: {frames} frames, {100.0 * layer.Hits / Math.Max(1L, frames):0}% unchanged, {(double)layer.TilesRedrawn / Math.Max(1L, layer.Misses):0} of {layer.TilesSeen / Math.Max(1L, frames)} tiles redrawn per changed frame, {100.0 * layer.TilesLaid / Math.Max(1L, layer.TilesSeen):0}% of the window laid over");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The bare loop: <paramref name="count"/> meshes with the scene's shader and the game's light
    /// (sun, ambient, rim, fog and haze), one ground quad over the view and boxes, or with
    /// <paramref name="triangles"/> above zero, balls of as many triangles in all as that; with <paramref name="handOver"/>
    /// above zero handed over like the game on a software renderer (the ground first, then in parts of as many triangles).</summary>
    private static unsafe double TimeBare(int count, int triangles, SceneLighting light, int frames, int handOver = 0, List<double>? sink = null)
    {
        var shader = Raylib.LoadShaderFromMemory(SceneRenderer.VertexShader, SceneRenderer.FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var slices = triangles > 0 ? Math.Max(3, (int)MathF.Round(MathF.Sqrt(triangles / (float)Math.Max(1, count - 1) * 0.75f))) : 0;
        var rings = triangles > 0 ? Math.Max(2, (int)MathF.Round(triangles / (float)Math.Max(1, count - 1) / (2f * slices))) : 0;
        var item = triangles > 0 ? Raylib.GenMeshSphere(0.5f, rings, slices) : Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        light.Apply(shader, SceneLighting.Locate(shader));
        var camera = new Camera3D(light.Eye, new Vector3(light.Eye.X, 0f, 0f), Vector3.UnitY, 65f, CameraProjection.Perspective);
        var samples = new double[frames];
        for (var i = 0; i < frames + Warmup; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(205, 235, 255, 255));
            Raylib.BeginMode3D(camera);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(123, 192, 67, 255);
            Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(30f, 1f, 40f) * Matrix4x4.CreateTranslation(0f, 0f, 6f)));
            if (handOver > 0)
            {
                GraphicsInfo.Flush();
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(90, 140, 220, 255);
            var pending = 0;
            for (var k = 1; k < count; k++)
            {
                var x = -1.8f + (1.2f * (k % 4));
                var z = -4.6f + (0.9f * (k / 4 % 8));
                Raylib.DrawMesh(item, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(x, 0.4f, z)));
                pending += item.TriangleCount;
                if (handOver > 0 && pending >= handOver)
                {
                    GraphicsInfo.Flush();
                    pending = 0;
                }
            }

            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            GraphicsInfo.Finish();
            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (i >= Warmup)
            {
                samples[i - Warmup] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            }
        }

        sink?.AddRange(samples);
        Raylib.UnloadMesh(item);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMaterial(material);
        return Median(samples);
    }
}
