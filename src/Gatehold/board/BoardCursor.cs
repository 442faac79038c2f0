using System.Text.Json.Nodes;
using Gatehold.Progress;

namespace Gatehold.Board;

/// <summary>Where the board cursor stands: a front slot, a storage slot or the trash.</summary>
public enum CursorPlace
{
    Front,
    Storage,
    Trash,
}

/// <summary>
/// The board by keyboard and gamepad: a highlighted cursor over the front row, the storage and the trash.
/// Its press picks up and drops through the board's own press and release (<see cref="DragAndDrop"/>), so
/// a merge, a move, a return and a discard follow the pointer's rules. F (pad X) fires as a tap on the field.
/// </summary>
public sealed class BoardCursor : Component, IReportContributor
{
    /// <summary>Rows top to bottom as the player sees them: the front, three storage rows, the trash.</summary>
    public const int Rows = 5;

    public const int Columns = 4;

    /// <summary>Shots a held key fires at most per second (what a quick finger reaches).</summary>
    public const float ShotsPerSecond = 6f;

    /// <summary>The highlight: four bars around the cell, shaped by <see cref="Shape"/>.</summary>
    public MeshRenderer[] Bars = [];

    /// <summary>The line of hints for the keys or the pad (none while the pointer plays).</summary>
    public Platform.Ui.UiText? Hint;

    /// <summary>The trash's cell, as wide as its area.</summary>
    public Vector2 TrashSize = new(2.6f, 0.8f);

    public Vector2 SlotSize = new(1.05f, 0.85f);

    private int row = 1;
    private int column = 1;
    private bool visibleCursor;
    private bool confirming;
    private float shotWait;
    private long escapeFrame = -1;
    private DragAndDrop? board;
    private IBoardHost? game;
    private TurretBoard? slots;
    private int shownHint = -1;
    private string? texts;

    /// <summary>The hints by state (keys of the language tables): the keyboard's idle, carrying, asking, then the pad's.</summary>
    public string[] Hints = ["cursor.keys", "cursor.keys.carry", "cursor.keys.confirm", "cursor.pad", "cursor.pad.carry", "cursor.pad.confirm"];

    public int Row => row;

    public int Column => column;

    public bool Shown => visibleCursor;

    /// <summary>A discard of the player's best turret waits for a second press.</summary>
    public bool Confirming => confirming;

    public bool Carrying => board?.Carrying == true;

    /// <summary>Esc belongs to the cursor this frame (it carries, asks, or just put one back): the pause waits.</summary>
    public bool TakesEscape => Carrying || confirming || escapeFrame == Time.FrameCount;

    public CursorPlace Place => row == 0 ? CursorPlace.Front : row == Rows - 1 ? CursorPlace.Trash : CursorPlace.Storage;

    /// <summary>The slot under the cursor, or none on the trash.</summary>
    public GameObject? Slot
    {
        get
        {
            var b = slots;
            if (b == null)
            {
                return null;
            }

            return Place switch
            {
                CursorPlace.Front when column < b.ActiveSlots.Length => b.ActiveSlots[column],
                CursorPlace.Storage when ((row - 1) * Columns) + column < b.Slots.Length => b.Slots[((row - 1) * Columns) + column],
                _ => null,
            };
        }
    }

    /// <summary>The cursor's place for a report: "front 2", "storage 5", "trash".</summary>
    public string Describe() => Place switch
    {
        CursorPlace.Front => "front " + column,
        CursorPlace.Storage => "storage " + (((row - 1) * Columns) + column),
        _ => "trash",
    };

    public void Contribute(JsonObject report) => report["cursor"] = new JsonObject
    {
        ["slot"] = Describe(),
        ["carries"] = Carrying,
        ["shown"] = visibleCursor,
    };

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    protected override void OnUpdate()
    {
        game = game is { IsDestroyed: false } ? game : GetService<IBoardHost>();
        board = board is { IsDestroyed: false } ? board : GetComponent<DragAndDrop>();
        slots = slots is { IsDestroyed: false } ? slots : GetService<TurretBoard>();
        var gm = game;
        if (gm == null || board == null || slots == null)
        {
            return;
        }

        var keys = Scene.Keys;
        if (keys.LastDevice == InputDevice.Pointer)
        {
            visibleCursor = false;
            confirming = false;
        }

        var open = gm.Playing && !Scene.Pause.Paused && !gm.PanelFocused;
        if (!open)
        {
            // A panel, the menu or the day's end took the screen: what the cursor carried goes home.
            confirming = false;
            if (board.Carrying)
            {
                board.CursorCancel();
            }
        }
        else if (keys.Any)
        {
            Keys(keys);
        }

        if (open)
        {
            HeldShot(keys);
        }

        if (board.Carrying)
        {
            board.CarryTo(CellCentre());
        }

        Show(open && visibleCursor);
    }

    private void Keys(KeyInput keys)
    {
        var move = Move(keys);
        if (move != (0, 0))
        {
            if (visibleCursor)
            {
                row = Math.Clamp(row + move.Rows, 0, Rows - 1);
                column = Math.Clamp(column + move.Columns, 0, Columns - 1);
                confirming = false;
            }

            visibleCursor = true;
            return;
        }

        if (keys.WasPressed(GameKey.Escape) || keys.WasPressed(GameKey.PadB))
        {
            if (confirming)
            {
                confirming = false;
                escapeFrame = Time.FrameCount;
            }
            else if (board!.Carrying)
            {
                board.CursorCancel();
                escapeFrame = Time.FrameCount;
            }

            return;
        }

        if (keys.WasPressed(GameKey.Enter) || keys.WasPressed(GameKey.Space) || keys.WasPressed(GameKey.PadA))
        {
            if (!visibleCursor)
            {
                visibleCursor = true;
                return;
            }

            PressHere();
        }
    }

    private static (int Rows, int Columns) Move(KeyInput keys)
    {
        if (keys.WasPressed(GameKey.Up) || keys.WasPressed(GameKey.W) || keys.WasPressed(GameKey.PadUp))
        {
            return (-1, 0);
        }

        if (keys.WasPressed(GameKey.Down) || keys.WasPressed(GameKey.S) || keys.WasPressed(GameKey.PadDown))
        {
            return (1, 0);
        }

        if (keys.WasPressed(GameKey.Left) || keys.WasPressed(GameKey.A) || keys.WasPressed(GameKey.PadLeft))
        {
            return (0, -1);
        }

        if (keys.WasPressed(GameKey.Right) || keys.WasPressed(GameKey.D) || keys.WasPressed(GameKey.PadRight))
        {
            return (0, 1);
        }

        return (0, 0);
    }

    /// <summary>The cursor's press: pick up or open here, or drop what it carries here.</summary>
    public void PressHere()
    {
        var b = board!;
        if (!b.Carrying)
        {
            if (Slot is { } slot)
            {
                b.CursorPress(slot, CellCentre());
            }

            return;
        }

        if (Place == CursorPlace.Trash)
        {
            var level = b.Carried?.GetComponent<Combat.TurretInfo>()?.Level ?? 0;
            var best = GetService<PlayerPreferences>()?.GetMaxTurretLevel() ?? 0;
            if (level >= best && !confirming && game!.Rules.MayUseEverything)
            {
                confirming = true;
                return;
            }

            confirming = false;
            b.CursorDrop(null, TrashObject);
            return;
        }

        b.CursorDrop(Slot, null);
    }

    /// <summary>The trash the cursor drops on (set by the scene).</summary>
    public GameObject? TrashObject;

    private void HeldShot(KeyInput keys)
    {
        shotWait -= Time.DeltaTime;
        var pressed = keys.WasPressed(GameKey.F) || keys.WasPressed(GameKey.PadX);
        var held = keys.IsHeld(GameKey.F) || keys.IsHeld(GameKey.PadX);
        if ((pressed || held) && shotWait <= 0f && board!.Shoot())
        {
            shotWait = 1f / ShotsPerSecond;
        }
    }

    /// <summary>The middle of the cell under the cursor, on the board.</summary>
    public Vector3 CellCentre()
    {
        if (Place == CursorPlace.Trash)
        {
            return TrashObject?.Transform.Position ?? Vector3.Zero;
        }

        return Slot?.Transform.Position ?? Vector3.Zero;
    }

    private void Show(bool visible)
    {
        var size = Place == CursorPlace.Trash ? TrashSize : SlotSize;
        var at = CellCentre() + new Vector3(0f, 0.1f, 0f);
        var carrying = board?.Carrying == true;
        var colour = confirming ? new Vector4(1f, 0.3f, 0.25f, 1f) : carrying ? new Vector4(0.35f, 1f, 0.55f, 1f) : new Vector4(1f, 0.86f, 0.25f, 1f);
        const float bar = 0.09f;
        for (var i = 0; i < Bars.Length; i++)
        {
            var r = Bars[i];
            r.GameObject.SetActive(visible);
            if (!visible)
            {
                continue;
            }

            var t = r.Transform;
            var side = i % 2 == 0 ? 1f : -1f;
            if (i < 2)
            {
                t.Position = at + new Vector3(0f, 0f, side * ((size.Y * 0.5f) + (bar * 0.5f)));
                t.LocalScale = new Vector3(size.X + (bar * 2f), 0.06f, bar);
            }
            else
            {
                t.Position = at + new Vector3(side * ((size.X * 0.5f) + (bar * 0.5f)), 0f, 0f);
                t.LocalScale = new Vector3(bar, 0.06f, size.Y + (bar * 2f));
            }

            if (r.Material.Color != colour)
            {
                r.Material.Color = colour;
            }
        }

        if (Hint == null)
        {
            return;
        }

        var state = !visible ? -1 : (Scene.Keys.LastDevice == InputDevice.Pad ? 3 : 0) + (confirming ? 2 : carrying ? 1 : 0);
        if (state != shownHint || texts != Scene.Context.Texts.Language)
        {
            shownHint = state;
            texts = Scene.Context.Texts.Language;
            Hint.GameObject.SetActive(state >= 0);
            if (state >= 0)
            {
                Hint.Text = Scene.Context.Texts[Hints[state]];
            }
        }
    }
}
