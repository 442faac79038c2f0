using System.Reflection;
using System.Text.Json;
using Gatehold.Flow;

namespace Gatehold.Shell;

public enum ScriptState
{
    /// <summary>Actions are still to come.</summary>
    Running,

    /// <summary>Every action has been played.</summary>
    Done,

    /// <summary>The script's <c>end</c> came: the run stops before this frame.</summary>
    Ended,

    /// <summary>An action could not be played; <see cref="ScriptRunner.Failure"/> says why.</summary>
    Failed,
}

/// <summary>
/// Plays a script through the host's pointer, as a player would. Call <see cref="Tick"/> before every frame
/// of the host: the actions due at that frame (host frames since the runner began, 60 to a second, on
/// while the game is paused) queue their pointer events for it. A control is looked up on the screen as
/// it is at its due time, by the same reading of the screen the report uses.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly GameHost host;
    private readonly InputScript script;
    private readonly long start;
    private readonly List<(long Frame, PointerEventKind Kind, Vector2 Point)> pending = new();
    private readonly Dictionary<(Type, string), FieldInfo?> fields = new();
    private int next;
    private ScriptState state = ScriptState.Running;

    public ScriptRunner(GameHost host, InputScript script)
    {
        this.host = host;
        this.script = script;
        start = host.Frames;
    }

    /// <summary>Why the script stopped the run, as one line naming the script line.</summary>
    public string? Failure { get; private set; }

    /// <summary>The exit code of a failure: 2 for a script that cannot be played, 1 for a file not written.</summary>
    public int FailureExitCode { get; private set; } = ExitCodes.Usage;

    /// <summary>A screenshot the script asked for this frame; the window takes it after drawing and clears it.</summary>
    public string? ScreenshotDue { get; set; }

    /// <summary>Frames played since the runner began.</summary>
    public long Frame => host.Frames - start;

    public ScriptState State => state;

    public ScriptState Tick()
    {
        if (state is ScriptState.Failed or ScriptState.Ended)
        {
            return state;
        }

        var frame = Frame;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Frame <= frame)
            {
                Queue(pending[i].Kind, pending[i].Point);
                pending.RemoveAt(i--);
            }
        }

        var steps = script.Steps;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var a = steps[next++];
            if (a.Verb == ScriptVerb.End)
            {
                return state = ScriptState.Ended;
            }

            var problem = Play(a);
            if (problem != null)
            {
                Failure = $"{script.Source} line {a.Line}: {problem}";
                return state = ScriptState.Failed;
            }
        }

        if (next >= steps.Count && pending.Count == 0)
        {
            state = ScriptState.Done;
        }

        return state;
    }

    private string? Play(ScriptAction a)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Tap or ScriptVerb.TapIfShown when a.Drop:
                return TapDrop(a.Verb == ScriptVerb.TapIfShown);
            case ScriptVerb.Tap when a.Slot is SlotRef slot:
                return TapAt(SlotPoint(slot, grip: true), $"slot {slot}");
            case ScriptVerb.Tap or ScriptVerb.TapIfShown:
                var control = FindControl(a, out var problem);
                if (control == null)
                {
                    return a.Verb == ScriptVerb.TapIfShown ? null : problem;
                }

                return TapAt(host.Scene.Ui.ScreenCenterOf(control.Value.Object.GetComponent<UiRect>()!), null);
            case ScriptVerb.Drag:
                var from = SlotPoint(a.Slot!.Value, grip: true);
                var to = SlotPoint(a.To!.Value, grip: false);
                if (from == null || to == null)
                {
                    return "the board is not in the scene";
                }

                Queue(PointerEventKind.Down, from.Value);
                for (var f = 1; f < InputScript.DragFrames; f++)
                {
                    pending.Add((a.Frame + f, PointerEventKind.Move, Vector2.Lerp(from.Value, to.Value, f / (float)InputScript.DragFrames)));
                }

                pending.Add((a.Frame + InputScript.DragFrames, PointerEventKind.Up, to.Value));
                return null;
            case ScriptVerb.Press:
                return TapAt(ToHost(a.X, a.Y), null);
            case ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up:
                var kind = a.Verb == ScriptVerb.Down ? PointerEventKind.Down : a.Verb == ScriptVerb.Move ? PointerEventKind.Move : PointerEventKind.Up;
                Queue(kind, ToHost(a.X, a.Y));
                return null;
            case ScriptVerb.Key:
                host.KeyPress(a.Key);
                return null;
            case ScriptVerb.Report:
                return WriteReport(a.Path!);
            case ScriptVerb.Screenshot:
                if (!host.Options.Windowed)
                {
                    return null;
                }

                if (OutputFile.ScriptRefusal(a.Path!, host.Options.DataDir, OutputKind.Screenshot) is { } refused)
                {
                    FailureExitCode = ExitCodes.Failure;
                    return $"the screenshot {a.Path} is not taken: {refused}";
                }

                ScreenshotDue = a.Path;
                return null;
            default:
                return null;
        }
    }

    // Points of the crate tried in turn for a press no control takes: its middle, then around it.
    private static readonly Vector3[] CratePoints =
    [
        new(0f, 0.4f, 0f), new(0f, 0.2f, 0f), new(0f, 0.6f, 0f), new(-0.25f, 0.4f, 0f), new(0.25f, 0.4f, 0f),
        new(-0.25f, 0.2f, 0f), new(0.25f, 0.2f, 0f), new(-0.25f, 0.6f, 0f), new(0.25f, 0.6f, 0f),
        new(0f, 1.3f, 0f), new(-0.6f, 0.6f, 0f), new(0.6f, 0.6f, 0f),
    ];

    /// <summary>Presses the supply drop in the air where no control covers it. With none in the air, a
    /// <c>tap?</c> does nothing; a crate wholly under controls stops the script saying so.</summary>
    private string? TapDrop(bool ifShown)
    {
        var gm = host.GetService<GameManager>();
        var drop = gm?.Drop == DropState.Flying ? gm.DropItem.OrNone() : null;
        if (drop == null)
        {
            return ifShown ? null : "there is no supply drop in the air";
        }

        var w = host.Context.ScreenWidth;
        var h = host.Context.ScreenHeight;
        foreach (var offset in CratePoints)
        {
            var p = host.ScreenPointOf(drop.Transform.Position + offset);
            if (p.X >= 0f && p.Y >= 0f && p.X < w && p.Y < h && !host.Scene.Ui.HitTest(p, out _))
            {
                return TapAt(p, null);
            }
        }

        return "the supply drop in the air is covered by controls (or off the view): no point of its crate can be pressed";
    }

    private string? TapAt(Vector2? point, string? what)
    {
        if (point == null)
        {
            return $"there is no {what} in the scene";
        }

        Queue(PointerEventKind.Down, point.Value);
        Queue(PointerEventKind.Up, point.Value);
        return null;
    }

    private void Queue(PointerEventKind kind, Vector2 p)
    {
        switch (kind)
        {
            case PointerEventKind.Down:
                host.PointerDown(p);
                break;
            case PointerEventKind.Move:
                host.PointerMove(p);
                break;
            default:
                host.PointerUp(p);
                break;
        }
    }

    /// <summary>A point of the script (pixels from the top left of the view it names) as the host takes it
    /// (pixels of this run's view from the bottom left).</summary>
    private Vector2 ToHost(double x, double y)
    {
        double w = host.Context.ScreenWidth;
        double h = host.Context.ScreenHeight;
        if (script.View is var (vw, vh) && (vw != w || vh != h))
        {
            x = x * w / vw;
            y = y * h / vh;
        }

        return new Vector2((float)x, (float)(h - y));
    }

    /// <summary>Where a player presses a slot: on its turret or crate when it holds one, else on the slot.</summary>
    private Vector2? SlotPoint(SlotRef slot, bool grip)
    {
        var gm = host.GetService<GameManager>();
        var row = gm == null ? null : slot.Row == SlotRow.Storage ? gm.Board.Slots : gm.Board.ActiveSlots;
        if (row == null || slot.Index >= row.Length || row[slot.Index] is not { } go)
        {
            return null;
        }

        var item = go.GetComponent<Gatehold.Board.SlotInfo>()?.Item.OrNone();
        var at = grip && item != null
            ? item.Transform.Position + new Vector3(0f, 0.4f, 0f)
            : go.Transform.Position + new Vector3(0f, 0.05f, 0f);
        return host.ScreenPointOf(at);
    }

    private ShownItem? FindControl(ScriptAction a, out string problem)
    {
        var shown = ScreenReader.Read(host.Scene);
        var name = a.Control!;
        HashSet<GameObject>? byField = null;
        if (!a.ByLabel)
        {
            byField = FieldTargets(name);
        }

        var seen = 0;
        foreach (var c in shown.Controls)
        {
            var answers = a.ByLabel ? shown.Labels(c, name) : c.Name == name || byField!.Contains(c.Object);
            if (answers && ++seen == a.Match)
            {
                problem = string.Empty;
                return c;
            }
        }

        var what = a.ByLabel ? $"labelled \"{name}\"" : $"'{name}'";
        var names = string.Join(", ", shown.Controls.Select(static c => c.Name));
        problem = seen == 0
            ? $"no shown control {what} (shown: {(names.Length == 0 ? "none" : names)})"
            : $"#{a.Match} asked, but only {seen} shown control{(seen == 1 ? string.Empty : "s")} {(seen == 1 ? "is" : "are")} {what}";
        return null;
    }

    /// <summary>The objects that a public field of that name of a scene component refers to.</summary>
    private HashSet<GameObject> FieldTargets(string name)
    {
        var set = new HashSet<GameObject>();
        foreach (var c in host.Scene.FindAll<Component>())
        {
            var key = (c.GetType(), name);
            if (!fields.TryGetValue(key, out var field))
            {
                // Recorded scripts name fields as they were once spelled (adcollectButton): the case is not part of the name.
                field = c.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
                fields[key] = field;
            }

            switch (field?.GetValue(c))
            {
                case GameObject go:
                    set.Add(go);
                    break;
                case Component part:
                    set.Add(part.GameObject);
                    break;
            }
        }

        return set;
    }

    private string? WriteReport(string path)
    {
        // Checked before the run; what has appeared there since is held to the same rule.
        if (OutputFile.ScriptRefusal(path, host.Options.DataDir, OutputKind.Report) is { } refused)
        {
            FailureExitCode = ExitCodes.Failure;
            return $"the report {path} is not written: {refused}";
        }

        try
        {
            OutputFile.WriteAllText(path, host.BuildReport().ToJsonString(Indented) + "\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailureExitCode = ExitCodes.Failure;
            return $"cannot write the report {path}: {e.Message}";
        }
    }
}
