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
/// same shader. Each frame is timed until the OpenGL has finished it. Needs a display.
/// </summary>
internal static class DrawBench
{
    public static int Run(int frames, bool msaa, TextWriter output)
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
            var (gameUs, prims) = TimeGame(host, renderer, view, frames);
            var bareUs = TimeBare(prims, view, frames);
            output.WriteLine(FormattableString.Invariant($"draw bench at {view.Width}x{view.Height}, {frames} frames, OpenGL {GraphicsInfo.Renderer() ?? "?"}, multisampling {(msaa ? "on" : "off")}"));
            output.WriteLine(FormattableString.Invariant($"{"",-10} {"us/frame",10} {"fps",8} {"meshes",8}"));
            output.WriteLine(FormattableString.Invariant($"{"game",-10} {gameUs,10:0} {1e6 / gameUs,8:0} {prims,8}"));
            output.WriteLine(FormattableString.Invariant($"{"bare loop",-10} {bareUs,10:0} {1e6 / bareUs,8:0} {prims,8}"));
            output.WriteLine(FormattableString.Invariant($"game / bare loop: {gameUs / bareUs:0.00}"));
            return ExitCodes.Ok;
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
        var gm = Gamemanager.instance!;
        var all = gm.slots.Concat(gm.activeSlots).ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            var info = all[i].GetComponent<slotInfo>()!;
            info.deleteLock();
            if (!info.Item.Exists())
            {
                var placed = gm.spawnTurretObj(gm.turrets[(i * 7) % gm.turrets.Length], all[i], false);
                if (placed != null && info.activeSlot)
                {
                    placed.GetComponent<turretInfo>()!.fire = true;
                }
            }
        }

        var bot = new AutoplayBot(host);
        for (var i = 0; i < 600; i++)
        {
            bot.Tick();
            host.Step(1, 1f / 60f);
        }
    }

    private static (double Us, int Primitives) TimeGame(GameHost host, FrameRenderer renderer, ViewRect view, int frames)
    {
        long total = 0;
        long prims = 0;
        for (var i = 0; i < frames + 30; i++)
        {
            host.Step(1, 1f / 60f);
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, view);
            Rlgl.DrawRenderBatchActive();
            GraphicsInfo.Finish();
            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (i >= 30)
            {
                total += t1 - t0;
                prims += renderer.DrawnPrimitives;
            }
        }

        return (Stopwatch.GetElapsedTime(0, total).TotalMicroseconds / frames, (int)(prims / frames));
    }

    private static unsafe double TimeBare(int count, ViewRect view, int frames)
    {
        var shader = Raylib.LoadShaderFromMemory(SceneRenderer.VertexShader, SceneRenderer.FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        var sun = Vector3.Normalize(new Vector3(0.37f, -0.77f, 0.53f));
        var one = Vector3.One;
        var ambient = new Vector3(0.45f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), &one, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), &ambient, ShaderUniformDataType.Vec3);
        var farAway = new Vector2(1e6f, 1e6f + 1f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), &farAway, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "hazeRange"), &farAway, ShaderUniformDataType.Vec2);
        var camera = new Camera3D(new Vector3(0f, 7.48f, -7.18f), new Vector3(0f, 0f, 0f), Vector3.UnitY, 65f, CameraProjection.Perspective);
        long total = 0;
        for (var i = 0; i < frames + 30; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(205, 235, 255, 255));
            Raylib.BeginMode3D(camera);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(123, 192, 67, 255);
            Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(30f, 1f, 40f) * Matrix4x4.CreateTranslation(0f, 0f, 6f)));
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(90, 140, 220, 255);
            for (var k = 1; k < count; k++)
            {
                var x = -1.8f + (1.2f * (k % 4));
                var z = -4.6f + (0.9f * (k / 4 % 8));
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(x, 0.4f, z)));
            }

            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            GraphicsInfo.Finish();
            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (i >= 30)
            {
                total += t1 - t0;
            }
        }

        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMaterial(material);
        return Stopwatch.GetElapsedTime(0, total).TotalMicroseconds / frames;
    }
}
