namespace Gatehold.Desktop;

/// <summary>
/// Puts the UI's recorded draws on the window. Most frames the HUD draws exactly what it drew the frame
/// before, so the draws go into a texture of the window's size that is kept: a frame whose list equals the
/// last one only lays the texture's UI tiles over the view; one that differs first redraws, in the texture,
/// the tiles its changed draws reach (old and new), then lays it over. The texture holds premultiplied
/// colour (colour and alpha both add up as the layers go down), so laying it over with one and one minus
/// its alpha gives what drawing straight into the window gives, to within a rounding.
/// The redrawn areas are copied into a second, plain texture, and that copy is what is laid over (see
/// <see cref="TextureCopy"/> for why).
/// Where the texture cannot stand in for the window (multisampling, a scaled high-DPI window) the draws
/// go straight into the window.
/// </summary>
internal sealed unsafe class UiLayer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private static readonly Color Clear = new(0, 0, 0, 0);
    private static readonly Rectangle NoScissor = new(-1f, -1f, -1f, -1f);

    // Lays the texture as it is: the default shader would also multiply by a white tint and a white vertex
    // colour (which changes nothing), and on a software renderer that costs about half the laying.
    private const string LayFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private readonly TextRenderer text;
    private readonly TileMask changed = new();
    private readonly TileMask cover = new();
    private UiDrawList current = new();
    private UiDrawList previous = new();
    private RenderTexture2D target;
    private bool hasTarget;
    private Shader layShader;
    private bool hasLayShader;

    // What is laid over: a copy of the target's redrawn areas, or the target itself when it cannot be copied.
    private Texture2D shown;
    private bool hasShown;
    private bool valid;
    private Rectangle scissor;
    private (int W, int H) failedSize;

    public UiLayer(TextRenderer text) => this.text = text;

    /// <summary>Whether the kept texture may be used. Off, frames draw straight into the window and leave
    /// the texture and the list it was drawn from as they were (so a frame drawn both ways can be compared).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The next frame redraws the whole kept texture: something it shows draws otherwise now, although
    /// the list of draws is the same (a picture an icon stands for has been made).</summary>
    public void Invalidate() => valid = false;

    /// <summary>The list the walk records this frame's draws into.</summary>
    public UiDrawList Recording => current;

    /// <summary>Frames laid over from the kept texture unchanged, and frames that redrew part of it.</summary>
    public long Hits { get; private set; }

    public long Misses { get; private set; }

    /// <summary>Tiles redrawn, and tiles laid over, summed over the frames.</summary>
    public long TilesRedrawn { get; private set; }

    public long TilesLaid { get; private set; }

    public long TilesSeen { get; private set; }

    public void ResetCounts()
    {
        Hits = 0;
        Misses = 0;
        TilesRedrawn = 0;
        TilesLaid = 0;
        TilesSeen = 0;
    }

    /// <summary>Starts a frame's recording under the view's scissor.</summary>
    public void Begin(ViewRect view)
    {
        current.Clear();
        current.Clip = new Rectangle(view.X, view.Y, view.Width, view.Height);
    }

    /// <summary>Puts what was recorded since <see cref="Begin"/> on the window; the scissor is the view's after.</summary>
    public void Present(ViewRect view)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var kept = w > 0 && h > 0 && w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight() && !Raylib.IsWindowState(ConfigFlags.Msaa4xHint)
            && (w, h) != failedSize;
        if (!Enabled)
        {
            DrawStraight();
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            return;
        }

        if (!kept)
        {
            DrawStraight();
            Drop();
        }
        else
        {
            if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
            {
                Drop();
                target = Raylib.LoadRenderTexture(w, h);
                hasTarget = target.Id != 0 && target.Texture.Id != 0;

                // A texture the driver refused is not asked for again at the same size.
                failedSize = hasTarget ? default : (w, h);
                if (hasTarget && !hasLayShader)
                {
                    layShader = Raylib.LoadShaderFromMemory(null, LayFragmentShader);
                    hasLayShader = Raylib.IsShaderValid(layShader) && layShader.Id != Rlgl.GetShaderIdDefault();
                }

                if (hasTarget && TextureCopy.Available)
                {
                    var id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
                    shown = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    hasShown = id != 0;
                }
            }

            if (hasTarget)
            {
                Update(w, h);
                Lay(h);
            }
            else
            {
                DrawStraight();
            }
        }

        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        (current, previous) = (previous, current);
    }

    public void Dispose()
    {
        Drop();
        if (hasLayShader)
        {
            Raylib.UnloadShader(layShader);
            hasLayShader = false;
        }
    }

    private void Drop()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
        }

        if (hasShown)
        {
            Rlgl.UnloadTexture(shown.Id);
        }

        hasTarget = false;
        hasShown = false;
        valid = false;
    }

    /// <summary>Brings the kept texture up to this frame's list, redrawing only the tiles that changed.</summary>
    private void Update(int w, int h)
    {
        if (valid && current.SameAs(previous))
        {
            Hits++;
            return;
        }

        Misses++;
        scissor = NoScissor;
        changed.Reset(w, h);
        if (valid)
        {
            current.MarkChanges(previous, changed);
        }
        else
        {
            changed.MarkAll();
        }

        changed.Build();
        TilesRedrawn += changed.MarkedCount;
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var areas = changed.Rects;
        for (var a = 0; a < areas.Count; a++)
        {
            var area = areas[a];
            SetScissor(area);
            Raylib.ClearBackground(Clear);
            for (var i = 0; i < current.Count; i++)
            {
                ref readonly var d = ref current[i];
                var clip = Cut(d.Clip, area);
                if (clip.Width > 0f && Touches(d.Bounds, area))
                {
                    SetScissor(clip);
                    Execute(d);
                }
            }
        }

        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        if (hasShown)
        {
            TextureCopy.Copy(shown.Id, areas, h);
        }

        Raylib.EndTextureMode();
        cover.Reset(w, h);
        current.MarkCover(cover);
        cover.Build();
        valid = true;
    }

    /// <summary>Lays the texture's UI tiles over the window.</summary>
    private void Lay(int h)
    {
        TilesLaid += cover.MarkedCount;
        TilesSeen += cover.TileCount;
        Raylib.EndScissorMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (hasLayShader)
        {
            Raylib.BeginShaderMode(layShader);
        }

        var areas = cover.Rects;
        for (var a = 0; a < areas.Count; a++)
        {
            var r = areas[a];
            Raylib.DrawTexturePro(hasShown ? shown : target.Texture, new Rectangle(r.X, h - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0f, Color.White);
        }

        if (hasLayShader)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndBlendMode();
    }

    private void DrawStraight()
    {
        scissor = NoScissor;
        for (var i = 0; i < current.Count; i++)
        {
            ref readonly var d = ref current[i];
            SetScissor(d.Clip);
            Execute(d);
        }
    }

    private void SetScissor(Rectangle r)
    {
        if (r.X == scissor.X && r.Y == scissor.Y && r.Width == scissor.Width && r.Height == scissor.Height)
        {
            return;
        }

        scissor = r;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    private void Execute(in UiDraw d)
    {
        var s = d.Shape;
        switch (d.Kind)
        {
            case UiDrawKind.Rect:
                Raylib.DrawRectangleRec(s, d.Color);
                break;
            case UiDrawKind.Rounded:
                Raylib.DrawRectangleRounded(s, d.A, d.Segments, d.Color);
                break;
            case UiDrawKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(s, d.A, d.Segments, d.B, d.Color);
                break;
            case UiDrawKind.RectLines:
                Raylib.DrawRectangleLinesEx(s, d.A, d.Color);
                break;
            case UiDrawKind.Sector:
                Raylib.DrawCircleSector(new Vector2(s.X, s.Y), s.Width, d.A, d.B, d.Segments, d.Color);
                break;
            case UiDrawKind.Ring:
                Raylib.DrawRing(new Vector2(s.X, s.Y), s.Height, s.Width, d.A, d.B, d.Segments, d.Color);
                break;
            case UiDrawKind.Triangle:
                IconShapes.Triangle(new Vector2(s.X, s.Y), new Vector2(s.Width, s.Height), new Vector2(d.A, d.B), d.Color);
                break;
            case UiDrawKind.Icon:
                Icons.Draw(d.Text!, s, d.Color, text);
                break;
            case UiDrawKind.Text:
                text.Draw(d.Text!, s, d.A, d.Align, d.Color, d.Rim, d.B);
                break;
        }
    }

    private static bool Touches(Rectangle a, Rectangle b) =>
        a.Width > 0f && a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y;

    private static Rectangle Cut(Rectangle r, Rectangle clip) => UiDrawList.Cut(r, clip);
}
