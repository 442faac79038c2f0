using System.Runtime.CompilerServices;
using Gatehold.Kit;
using static Gatehold.Kit.Style;

namespace Gatehold.Combat;

/// <summary>
/// Places the hit numbers of a scene so that they never cover each other: a new number goes where its letters,
/// through the whole of its rise, keep clear of the rectangles of every number still shown, and below the HUD
/// band. It takes the hit's own place when that is clear, else the nearest free place around it. The
/// rectangles are the ones the window draws: the letters' height from the label's size and depth, their width
/// from the bundled font's advances, and the rim around them. No random numbers are drawn.
/// </summary>
internal sealed class HitNumberSpread
{
    /// <summary>Ages (game seconds) at which two rises are compared: 11 steps over the second of a rise.</summary>
    private const int Samples = 11;

    /// <summary>How many rectangle comparisons one placing may make: on a screen so crowded that no place is
    /// free, the search stops there and takes the place that covered least.</summary>
    private const int Comparisons = 4000;
    private const float SampleStep = HitTextItem.RiseSeconds / (Samples - 1);

    /// <summary>Canvas units kept free at each side of the field: the columns of controls down both edges.</summary>
    public const float FieldSide = 175f;

    /// <summary>Space kept between two numbers' rectangles, in screen pixels.</summary>
    private const float Gap = 2f;

    /// <summary>The places tried, nearest first: steps of half the number's width sideways and of its height
    /// up (positive) or down.</summary>
    private static readonly (int Across, int Up)[] Offsets = MakeOffsets();

    private Shown[] shown = new Shown[16];
    private int count;

    // The shown numbers' rectangles at the sample ages from the frame below on (Samples per number).
    private Box[] theirs = new Box[16 * Samples];
    private Box[] theirSpan = new Box[16];
    private double boxesAt = double.NaN;
    private readonly Box[] mine = new Box[Samples];
    private readonly Box[] best = new Box[Samples];
    private int work;

    /// <summary>The world point where a number showing <paramref name="text"/> with letters of
    /// <paramref name="size"/> world units starts its rise, for a hit at <paramref name="at"/>; the number is
    /// counted as shown from now on (while its object lives).</summary>
    public static Vector3 Place(Scene scene, GameObject number, Vector3 at, ReadOnlySpan<char> text, float size) =>
        (scene.Services.Get<HitNumberSpread>() ?? Begin(scene)).PlaceOne(scene, number, at, text, size);

    // The scene's first hit number: its spread starts and stays with the scene's services.
    private static HitNumberSpread Begin(Scene scene)
    {
        var spread = new HitNumberSpread();
        scene.Services.Add(spread);
        return spread;
    }

    private Vector3 PlaceOne(Scene scene, GameObject number, Vector3 at, ReadOnlySpan<char> text, float size)
    {
        var cam = scene.MainCamera;
        if (cam == null)
        {
            return at;
        }

        var eye = new Eye(cam);
        var p = eye.ToScreen(at);
        if (p.Z <= eye.Near || size <= 0f)
        {
            return at;
        }

        var now = scene.Time.Time;
        Forget(now);
        BoxesOfShown(eye, now);

        var width = LabelLetters.Width(text);
        var band = scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - HudBandBottom)).Y;

        // The hit's own place, lowered until the top of the rise stays below the band.
        var start = at;
        for (var i = 0; i < 4; i++)
        {
            var over = Path(eye, start, width, size, mine).Y1 - band;
            if (over <= 0f)
            {
                break;
            }

            var s = eye.ToScreen(start);
            start = eye.ToWorld(new Vector3(s.X, s.Y - over - 0.5f, s.Z));
        }

        // Kept inside the field: clear of the side columns of controls and of the window's edges.
        var left = scene.Ui.CanvasToScreen(new Vector2(FieldSide, 0f)).X;
        var right = scene.Ui.CanvasToScreen(new Vector2(UiCanvas.ReferenceWidth - FieldSide, 0f)).X;
        var whole = Path(eye, start, width, size, mine);
        var shift = whole.X0 < left ? left - whole.X0 : whole.X1 > right ? right - whole.X1 : 0f;
        if (shift != 0f && whole.X1 - whole.X0 < right - left)
        {
            var s = eye.ToScreen(start);
            start = eye.ToWorld(new Vector3(s.X + shift, s.Y, s.Z));
        }

        var origin = eye.ToScreen(start);
        var first = BoxOf(new Vector2(origin.X, origin.Y), width, LabelLetters.Pixels(size * HitTextItem.PopFrom, eye.Focal, origin.Z));
        var across = ((first.X1 - first.X0) * 0.5f) + Gap;
        var up = first.Y1 - first.Y0 + Gap;

        var chosen = start;
        var bestScore = float.PositiveInfinity;
        work = 0;
        foreach (var (i, j) in Offsets)
        {
            var here = start;
            if (i != 0 || j != 0)
            {
                here = eye.ToWorld(new Vector3(origin.X + (i * across), origin.Y + (j * up), origin.Z));
            }

            var span = Path(eye, here, width, size, mine);
            if (i != 0 || j != 0)
            {
                // Other places stay below the band and inside the field.
                if (span.Y1 > band + 0.5f || span.X0 < left - 0.5f || span.X1 > right + 0.5f)
                {
                    continue;
                }
            }

            var score = Overlap(span, bestScore);
            if (score < bestScore)
            {
                bestScore = score;
                chosen = here;
                Array.Copy(mine, best, Samples);
            }

            if (score <= 0f || work > Comparisons)
            {
                break;
            }
        }

        Remember(number, chosen, now, width, size, best);
        return chosen;
    }

    /// <summary>The rectangles of a rise from <paramref name="start"/> at the sample ages, and their union.</summary>
    private static Box Path(in Eye cam, Vector3 start, float width, float size, Box[] into)
    {
        var span = Box.None;
        for (var k = 0; k < Samples; k++)
        {
            into[k] = BoxAt(cam, start, k * SampleStep, width, size);
            span = span.Union(into[k]);
        }

        return span;
    }

    /// <summary>Where a number that started at <paramref name="start"/> is drawn at <paramref name="age"/>.</summary>
    private static Box BoxAt(in Eye cam, Vector3 start, float age, float width, float size)
    {
        if (age >= HitTextItem.RiseSeconds)
        {
            return Box.None;
        }

        var rise = Easing.Evaluate(Ease.OutBack, age / HitTextItem.RiseSeconds);
        var p = cam.ToScreen(start + (HitTextItem.Rise * rise));
        if (p.Z <= cam.Near)
        {
            return Box.None;
        }

        return BoxOf(new Vector2(p.X, p.Y), width, LabelLetters.Pixels(size * HitTextItem.PopAt(age), cam.Focal, p.Z));
    }

    private static Box BoxOf(Vector2 centre, float width, float px)
    {
        var rim = LabelLetters.Rim(px);
        var hw = (width * px * 0.5f) + rim;
        var hh = (px * 0.5f) + rim;
        return new Box(centre.X - hw, centre.Y - hh, centre.X + hw, centre.Y + hh);
    }

    /// <summary>How much the rise in <see cref="mine"/> covers the shown numbers' (pixels² summed over the
    /// samples); stops counting once past <paramref name="enough"/>.</summary>
    private float Overlap(Box span, float enough)
    {
        var score = 0f;
        for (var n = 0; n < count; n++)
        {
            if (!span.Grown(Gap).Meets(theirSpan[n]))
            {
                continue;
            }

            var theirBoxes = n * Samples;
            work += Samples;
            for (var k = 0; k < Samples; k++)
            {
                score += mine[k].Grown(Gap).Common(theirs[theirBoxes + k]);
            }

            if (score >= enough)
            {
                return score;
            }
        }

        return score;
    }

    /// <summary>Drops the numbers whose rise is over or whose object has gone.</summary>
    private void Forget(double now)
    {
        var kept = 0;
        for (var n = 0; n < count; n++)
        {
            var s = shown[n];
            var alive = now - s.At < HitTextItem.RiseSeconds && !s.Number.IsDestroyed && s.Number.Generation == s.Generation;
            if (alive)
            {
                if (kept != n)
                {
                    shown[kept] = s;
                    Array.Copy(theirs, n * Samples, theirs, kept * Samples, Samples);
                    theirSpan[kept] = theirSpan[n];
                }

                kept++;
            }
        }

        for (var n = kept; n < count; n++)
        {
            shown[n] = default;
        }

        count = kept;
    }

    /// <summary>The shown numbers' rectangles from now on, worked out once a frame.</summary>
    private void BoxesOfShown(in Eye cam, double now)
    {
        if (boxesAt == now)
        {
            return;
        }

        boxesAt = now;
        for (var n = 0; n < count; n++)
        {
            var s = shown[n];
            var age = (float)(now - s.At);
            var span = Box.None;
            for (var k = 0; k < Samples; k++)
            {
                var b = BoxAt(cam, s.Start, age + (k * SampleStep), s.Width, s.Size);
                theirs[(n * Samples) + k] = b;
                span = span.Union(b);
            }

            theirSpan[n] = span;
        }
    }

    private void Remember(GameObject number, Vector3 start, double now, float width, float size, Box[] boxes)
    {
        if (count == shown.Length)
        {
            Array.Resize(ref shown, count * 2);
            Array.Resize(ref theirs, count * 2 * Samples);
            Array.Resize(ref theirSpan, count * 2);
        }

        shown[count] = new Shown(number, number.Generation, start, now, width, size);
        var span = Box.None;
        for (var k = 0; k < Samples; k++)
        {
            theirs[(count * Samples) + k] = boxes[k];
            span = span.Union(boxes[k]);
        }

        theirSpan[count] = span;
        count++;
    }

    private static (int, int)[] MakeOffsets()
    {
        var list = new List<(int Across, int Up)>();
        for (var i = -4; i <= 4; i++)
        {
            for (var j = -3; j <= 4; j++)
            {
                list.Add((i, j));
            }
        }

        // Nearest first, beside the hit before above it and above before below it (a number far below its
        // zombie reads as another's); among equals, right before left.
        static float Far((int Across, int Up) o) => (0.3f * o.Across * o.Across) + ((o.Up > 0 ? 1f : 2.5f) * o.Up * o.Up);
        list.Sort((a, b) =>
        {
            var d = Far(a).CompareTo(Far(b));
            if (d != 0)
            {
                return d;
            }

            d = b.Up.CompareTo(a.Up);
            return d != 0 ? d : b.Across.CompareTo(a.Across);
        });
        return [.. list];
    }

    /// <summary>The camera's pose and screen for one placing: its projection (as the camera's own), without
    /// reading the camera's transform again for every point.</summary>
    private readonly struct Eye(Camera cam)
    {
        private readonly Vector3 position = cam.Transform.Position;
        private readonly Quaternion rotation = cam.Transform.Rotation;
        private readonly Quaternion toView = Quaternion.Inverse(cam.Transform.Rotation);
        private readonly float halfWidth = cam.PixelWidth * 0.5f;
        private readonly float halfHeight = cam.PixelHeight * 0.5f;

        public float Focal { get; } = cam.PixelHeight * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);

        public float Near { get; } = cam.NearPlane;

        public float Width { get; } = cam.PixelWidth;

        public Vector3 ToScreen(Vector3 world)
        {
            var v = Vector3.Transform(world - position, toView);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            return new Vector3(halfWidth + (v.X * Focal / z), halfHeight + (v.Y * Focal / z), v.Z);
        }

        /// <summary>The world point under a screen point at depth <c>screen.Z</c>.</summary>
        public Vector3 ToWorld(Vector3 screen)
        {
            var v = new Vector3((screen.X - halfWidth) * screen.Z / Focal, (screen.Y - halfHeight) * screen.Z / Focal, screen.Z);
            return position + Vector3.Transform(v, rotation);
        }
    }

    private readonly record struct Shown(GameObject Number, int Generation, Vector3 Start, double At, float Width, float Size);

    /// <summary>A screen rectangle: left, bottom, right, top; empty when left is past right.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Box None = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

        public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public Box Grown(float by) => X0 > X1 ? this : new(X0 - by, Y0 - by, X1 + by, Y1 + by);

        public bool Meets(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        /// <summary>The area the two share.</summary>
        public float Common(Box o)
        {
            var w = MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0);
            var h = MathF.Min(Y1, o.Y1) - MathF.Max(Y0, o.Y0);
            return w > 0f && h > 0f ? w * h : 0f;
        }
    }
}
