using Gatehold.Kit;
using Gatehold.Platform.Storage;
using Gatehold.SceneSetup;

namespace Gatehold.Desktop;

/// <summary>
/// A small picture of every turret level's own model, for the turret store's rows: each is drawn once into
/// a texture of its own, in the game's light, one a frame from the second second of play on (the first
/// frames are not held up; the log's "turret pictures" line says how long they took). Until a level's picture is made its row shows the family's drawn icon. Images name a level's
/// picture as <c>turret.level.N</c>.
/// </summary>
internal sealed class TurretThumbnails : IDisposable
{
    public const string Prefix = TurretCatalog.PicturePrefix;
    private const int Size = 160;

    /// <summary>The free chest's pictures, closed and open, made after the turrets'.</summary>
    public static readonly string[] Chests = ["chest.closed", "chest.open"];

    private readonly RenderTexture2D[] made = new RenderTexture2D[TurretCatalog.Levels + 1 + 2];
    private readonly GameLog log;
    private RenderTexture2D map;
    private SceneRenderer? renderer;
    private GameContext? context;
    private int next = 1;
    private bool failed;
    private double spent;

    public TurretThumbnails(TextRenderer text, GameLog log)
    {
        this.log = log;
        renderer = new SceneRenderer(text);
    }

    /// <summary>The thumbnails of the running window, for the icons.</summary>
    public static TurretThumbnails? Current { get; set; }

    /// <summary>Makes the next level's picture, if any is left; call it outside any texture or scissor mode.
    /// True once, in the frame the last picture (the map's) is made: icons already on screen draw differently
    /// from now on, although what the UI asks for is the same.</summary>
    public bool MakeNext()
    {
        if (failed || renderer == null || next > made.Length)
        {
            return false;
        }

        if (next == made.Length)
        {
            next++;
            MakeMap();
            Finish();
            return true;
        }

        var level = next++;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            context ??= new GameContext(null, new MemoryPreferenceStore(), log, 0, Size, Size);
            made[level] = Render(Stage(context, level), Size, Size, new Color(0, 0, 0, 0));
            spent += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            // A picture that cannot be made leaves the drawn icons in place.
            failed = true;
            log.Warning($"turret pictures: level {level} could not be drawn ({e.Message}); the store shows the drawn icons");
        }

        if (failed)
        {
            Finish();

            // The pictures made before this one are in use from now on, as after the last.
            return level > 1;
        }

        return false;
    }

    private void Finish()
    {
        if (renderer != null)
        {
            if (!failed)
            {
                log.Info($"turret pictures: {made.Length - 1} made (the turret levels and the chest), {spent:0.0} ms in all, one a frame");
            }

            renderer.Dispose();
            renderer = null;
            context?.Dispose();
            context = null;
        }
    }

    /// <summary>The map's picture: its small world seen straight from above, so that its bands' middles, where
    /// the road crosses the middle, fall evenly spaced under the map's markers (430 canvas units apart on a
    /// picture of 1200: the camera's height makes a third of the world's depth 430 of them).</summary>
    private void MakeMap()
    {
        const int w = 450, h = 600;
        try
        {
            context ??= new GameContext(null, new MemoryPreferenceStore(), log, 0, w, h);
            var scene = Lit(context, "MapPicture", new Vector3(0f, 9.95f, MapModel.Depth * 0.5f), new Vector3(90f, 0f, 0f), 41f, new Vector3(55f, 30f, 0f));
            scene.Add(MapModel.Make(), Vector3.Zero, Quaternion.Identity);
            map = Render(scene, w, h, new Color(237, 224, 189, 255));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            log.Warning($"map picture: could not be drawn ({e.Message}); the map shows its plain bands");
        }
    }

    /// <summary>Draws the map's picture into <paramref name="r"/>; false while it is not made.</summary>
    public bool DrawMap(Rectangle r, Color c)
    {
        if (map.Id == 0)
        {
            return false;
        }

        DrawPicture(map.Texture, r, c);
        return true;
    }

    /// <summary>Draws the chest's picture of this name (see <see cref="Chests"/>); false while it is not made.</summary>
    public bool DrawChest(string name, Rectangle r, Color c)
    {
        var i = Array.IndexOf(Chests, name);
        return i >= 0 && Draw(TurretCatalog.Levels + 1 + i, r, c);
    }

    /// <summary>Draws level <paramref name="level"/>'s picture into <paramref name="r"/>; false while it is not made.</summary>
    public bool Draw(int level, Rectangle r, Color c)
    {
        if (level < 1 || level >= made.Length || made[level].Id == 0)
        {
            return false;
        }

        DrawPicture(made[level].Texture, r, c);
        return true;
    }

    /// <summary>A picture drawn into a texture (upside down, as render textures are) laid into <paramref name="r"/>.</summary>
    private static void DrawPicture(Texture2D t, Rectangle r, Color c) =>
        Raylib.DrawTexturePro(t, new Rectangle(0f, 0f, t.Width, -t.Height), r, Vector2.Zero, 0f, new Color(255, 255, 255, (int)c.A));

    /// <summary>The scene drawn into a new texture of <paramref name="w"/> x <paramref name="h"/> over <paramref name="clear"/>.</summary>
    private RenderTexture2D Render(Scene scene, int w, int h, Color clear)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);

        // The scene renderer places its view from the window's bottom: this puts it on the texture.
        renderer!.Draw(scene, new ViewRect(0, Raylib.GetRenderHeight() - h, w, h));
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>An empty scene with its camera and the game's warm sunlight.</summary>
    private static Scene Lit(GameContext context, string name, Vector3 camera, Vector3 look, float fieldOfView, Vector3 sunAngles)
    {
        var scene = new Scene(name, context);
        var cam = scene.Create<Camera>("Camera");
        cam.Transform.Position = camera;
        cam.Transform.EulerAngles = look;
        cam.FieldOfView = fieldOfView;
        var sun = scene.Create<Light>("Sun");
        sun.Transform.EulerAngles = sunAngles;
        sun.Color = new Vector3(1f, 0.95f, 0.85f);
        sun.Intensity = 0.9f;
        scene.Sun = sun;
        return scene;
    }

    /// <summary>A turret level alone in the game's sunlight, seen from the front and a little above.</summary>
    private static Scene Stage(GameContext context, int level)
    {
        var scene = Lit(context, "TurretPicture", new Vector3(0f, 1.2f, -1.3f), new Vector3(30f, 0f, 0f), 44f, new Vector3(50f, 35f, 0f));
        if (level > TurretCatalog.Levels)
        {
            scene.Add(ChestModel.Make(level > TurretCatalog.Levels + 1), new Vector3(0f, -0.12f, 0.35f), Euler.ToQuaternion(0f, -18f, 0f));
            return scene;
        }

        var turret = scene.Add(Templates.Turret(level), new Vector3(0f, 0f, 0.1f), Quaternion.Identity);
        turret.GetComponent<Gatehold.Combat.TurretInfo>()?.HideOrShowLevel(false);
        return scene;
    }

    public void Dispose()
    {
        renderer?.Dispose();
        context?.Dispose();
        if (map.Id != 0)
        {
            Raylib.UnloadRenderTexture(map);
        }

        foreach (var t in made)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadRenderTexture(t);
            }
        }
    }
}
