/*
 * Builds the map screen and the HUD button that opens it. Build lays out the picture, lines,
 * markers, flag and close button, and hands them to a MapController, which later moves, fills and
 * shows them. The progress card at the top gets its own controller, with Side laying out its two
 * ends. Opening goes from the HUD button to the game manager's OpenMap, closing from the close
 * button to MapManager.CloseMap. BuildHudControl needs the HUD's left column to exist already.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Map;

/// <summary>Screen 10: the map of the zones, the flag on the active one, the progress through it, and the
/// close control; and the HUD's control that opens it.</summary>
public static class MapPanel
{
    /// <summary>Marker heights on the map (local to the markers' parent), zone 0 at the bottom.</summary>
    public static readonly float[] MarkerY = [-430f, 0f, 430f];

    /// <summary>
    /// Diameter of a marker. It is also taken off the distance between two markers, so the lines
    /// stop at the circles' edges.
    /// </summary>
    private const float MarkerSize = 140f;

    /// <summary>
    /// Indexed together with MarkerY: Build loops over MarkerY's length, so an entry missing here
    /// throws there.
    /// </summary>
    private static readonly Vector4[] ZoneColors =
    [
        Rgb(0.42f, 0.66f, 0.33f),
        Rgb(0.87f, 0.72f, 0.45f),
        Rgb(0.82f, 0.88f, 0.96f),
    ];

    /// <summary>
    /// One index runs through MarkerY, ZoneColors and the controller's Zones and Clear, and it is
    /// the zone number that MapManager.ZoneOf gives (0 to 2). Adding a zone means extending all of
    /// these together.
    /// </summary>
    public static void Build(PanelKit kit)
    {
        // MapController pauses the game in OnShow and resumes it in OnHide, so the screen is not
        // asked to pause.
        var panel = PanelScreens.Screen(kit.Main, MainScreen.Map, "Map", pauses: false);
        var t = panel.Transform;
        var back = Ui.Image(t, "Parchment", Rgb(0.93f, 0.88f, 0.74f), ImageShape.Rectangle);
        back.Rect!.Stretch();
        back.BlocksPointer = true;
        Words.Local(Ui.Text(t, "Title", "THE MAP", 80f, Ink), "map.title").Rect!.Place(Top, new Vector2(0f, -90f), new Vector2(900f, 100f));

        // These are language keys, not finished text. Without a MapManager in the scene the list
        // is empty and the markers keep blank names.
        var names = kit.Scene.FindFirst<MapManager>()?.ZoneNames ?? [];
        Progress(t);

        var map = Ui.Rect(t, "Markers").Place(Center, new Vector2(0f, -130f), new Vector2(900f, 1200f));
        var controller = panel.GameObject.AddComponent<MapController>();
        var count = MarkerY.Length;
        controller.Zones = new GameObject[count];
        controller.Clear = new GameObject[count];
        // One line fewer than markers: three zones give Lines[0] from zone 0 to 1 and Lines[1]
        // from zone 1 to 2.
        controller.Lines = new UiImage[count - 1];
        // The map itself: a picture of the three zones and the road winding through them (drawn by the window).
        var scene = Ui.Image(map.Transform, "MapScene", White, ImageShape.Invisible);
        scene.Icon = "map.scene";
        scene.Rect!.Stretch();
        for (var i = 0; i < count; i++)
        {
            // At 0.12 opacity the zone's colour only tints the map picture beneath it.
            var blob = Ui.Image(map.Transform, $"Land{i}", ZoneColors[i] with { W = 0.12f });
            blob.Rect!.Place(Center, new Vector2(i == 1 ? -40f : 40f, MarkerY[i]), new Vector2(820f, 360f));
        }

        for (var i = 0; i + 1 < count; i++)
        {
            // With heights -430 and 0, the gap is 430 - 140 = 290 and the middle is -215, so the
            // line runs from -360 to -70, exactly between the two circles.
            var gap = MarkerY[i + 1] - MarkerY[i] - MarkerSize;
            var mid = (MarkerY[i] + MarkerY[i + 1]) * 0.5f;
            Ui.Image(map.Transform, $"Track{i}", Rgb(0.45f, 0.38f, 0.3f, 0.35f), ImageShape.Rectangle).Rect!
                .Place(Center, new Vector2(0f, mid), new Vector2(28f, gap));
            // Same place and size as the faint track, which stays visible while this line is
            // empty. MapController raises the fill from 0 to 1 to draw it.
            var line = Ui.Image(map.Transform, $"Line{i}", Rgb(0.85f, 0.3f, 0.22f), ImageShape.Rectangle);
            line.Rect!.Place(Center, new Vector2(0f, mid), new Vector2(28f, gap));
            line.FillMethod = FillMethod.Vertical;
            line.FillOrigin = 0;
            line.FillAmount = 0f;
            controller.Lines[i] = line;
        }

        for (var i = 0; i < count; i++)
        {
            var marker = Ui.Image(map.Transform, $"Zone{i}", ZoneColors[i], ImageShape.Circle);
            marker.Outline = Rgb(0.3f, 0.24f, 0.18f);
            marker.Rect!.Place(Center, Vector2.Zero, new Vector2(MarkerSize, MarkerSize));
            // MapController.Drop reads this local position and gives it to the flag, so marker and
            // flag must stay under the same parent.
            marker.Transform.LocalPosition = new Vector3(0f, MarkerY[i], 0f);
            Ui.Text(marker.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 60f, Ink).Rect!.Stretch();
            var name = Ui.Text(marker.Transform, "Name", string.Empty, 46f, Ink, TextAlign.Left);

            // A light rim keeps the name legible where it crosses a tree, a rock or the road.
            name.Outline = Cream;
            // A zone beyond the end of the key list keeps its empty name instead of failing.
            if (i < names.Length)
            {
                Words.Local(name, names[i]);
            }

            // Anchored to the marker's right edge with its own left edge as pivot, so the name
            // starts 40 beyond the circle and grows to the right.
            name.Rect!
                .Place(new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(380f, 64f), new Vector2(0f, 0.5f));
            var mark = Ui.Image(marker.Transform, "Clear", Green, ImageShape.Circle);
            mark.Icon = "check";
            mark.Outline = White;
            mark.Rect!.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(72f, 72f));
            // Hidden until MapController marks the zone as passed, which it does for zones below
            // the active one.
            mark.GameObject.SetActive(false);
            controller.Zones[i] = marker.GameObject;
            controller.Clear[i] = mark.GameObject;
        }

        var flag = Ui.Image(map.Transform, "Flag", Red, ImageShape.Invisible);
        flag.Icon = "flag";
        // The pivot near the picture's foot makes the flag stand on the point it is moved to. The
        // position given here is replaced by each drop.
        flag.Rect!.Place(Center, new Vector2(0f, 50f), new Vector2(150f, 150f), new Vector2(0.4f, 0.05f));
        flag.GameObject.SetActive(false);
        controller.Flag = flag.GameObject;

        var close = Words.Local(Button(t, "CloseMap", "CLOSE", Red, new Vector2(360f, 130f), 48f), "common.close");
        close.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 150f), new Vector2(360f, 130f));
        // The manager is looked up at the click, not while building; if there is none, the click
        // does nothing.
        close.OnClick.AddListener(() => controller.GetService<MapManager>()?.CloseMap());
        // MapController shows it at once on a plain opening, but only after the flag's fall on an
        // arrival, so the exchange animation is not cut short by this button.
        close.GameObject.SetActive(false);
        controller.Close = close.GameObject;
        panel.MainControl = close;
    }

    /// <summary>The progress panel at the top: this zone, the next, and the levels reached out of ten.</summary>
    private static void Progress(Transform screen)
    {
        var card = Ui.Image(screen, "ZoneProgress", Cream);
        card.Rect!.Place(Top, new Vector2(0f, -180f), new Vector2(960f, 280f), new Vector2(0.5f, 1f));
        card.Outline = Rgb(0.6f, 0.5f, 0.35f);
        var c = card.GameObject.AddComponent<UnlockedTurretController>();
        // The 0 and 1 are the card's left and right edges; Side returns the number's text and
        // passes the name's text out.
        c.Map1ID = Side(card.Transform, "map1", 0f, out c.Map1Name);
        c.Map2ID = Side(card.Transform, "map2", 1f, out c.Map2Name);
        var arrow = Ui.Image(card.Transform, "Arrow", Ink, ImageShape.Invisible);
        arrow.Icon = "play";
        arrow.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(105f, -80f), new Vector2(56f, 56f));

        // The highest level reached, in its own picture (as on its turret store row), on the way to the next zone.
        var frame = Ui.Image(card.Transform, "PictureBack", Rgb(0.86f, 0.88f, 0.92f));
        frame.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(-10f, -84f), new Vector2(132f, 132f));
        frame.Outline = Rgb(0.6f, 0.5f, 0.35f);
        c.Picture = Ui.Image(frame.Transform, "turretImage", White, ImageShape.Invisible);
        c.Picture.Rect!.Stretch(6f);

        var bar = Ui.Image(card.Transform, "SliderBack", Rgb(0f, 0f, 0f, 0.18f));
        bar.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(860f, 56f), new Vector2(0.5f, 0f));
        var fill = Ui.Image(bar.Transform, "slider", Rgb(0.95f, 0.65f, 0.15f), ImageShape.Rectangle);
        fill.Rect!.Stretch(5f);
        fill.FillMethod = FillMethod.Horizontal;
        c.Slider = fill;
        c.Progress = Ui.Text(bar.Transform, "progress", "1/10", 38f, Ink);
        c.Progress.Rect!.Stretch();
    }

    /// <summary>One end of the progress panel: "ZONE", the zone's number and its name.</summary>
    private static UiText Side(Transform card, string name, float x, out UiText? zoneName)
    {
        // Used as both anchor and pivot, so each text is pinned by its own outer corner and the
        // two ends mirror each other.
        var pivot = new Vector2(x, 1f);
        var offset = x == 0f ? 40f : -40f;
        var align = x == 0f ? TextAlign.Left : TextAlign.Right;
        Ui.Text(card, name + "Label", "ZONE", 34f, Rgb(0.45f, 0.4f, 0.35f), align).Rect!
            .Place(pivot, new Vector2(offset, -24f), new Vector2(300f, 44f), pivot);
        var id = Ui.Text(card, name + "ID", "1", 60f, Ink, align);
        // The number sits inward of the "ZONE" label: 40 + 120 = 160 from the left edge, or -160
        // from the right.
        id.Rect!.Place(pivot, new Vector2(offset + (x == 0f ? 120f : -120f), -14f), new Vector2(120f, 70f), pivot);
        zoneName = Ui.Text(card, name + "Name", string.Empty, 40f, Ink, align);
        zoneName.Rect!.Place(pivot, new Vector2(offset, -90f), new Vector2(400f, 56f), pivot);
        return id;
    }

    /// <summary>The HUD's map control, under the level panel.</summary>
    public static void BuildHudControl(PanelKit kit, HudView hud)
    {
        var gm = kit.Gm;
        var button = Words.Local(Ui.Button(hud.LeftColumn!.Transform, "MapButton", "MAP", Rgb(0.3f, 0.55f, 0.4f), 36f), "hud.map");
        button.GetComponent<UiRect>()!.SizeDelta = new Vector2(124f, 124f);
        // Found by the child name "Label" that Ui.Button gives it, so it is present here.
        var label = Ui.LabelOf(button.GameObject)!;
        // Replaces the stretch over the whole button with a strip at the bottom, leaving the upper
        // part of the 124 high button to the icon.
        label.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(120f, 40f), new Vector2(0.5f, 0f));
        var icon = Ui.Image(button.Transform, "Icon", Gold, ImageShape.Invisible);
        icon.Icon = "flag";
        icon.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(70f, 70f), new Vector2(0.5f, 1f));
        button.OnClick.AddListener(gm.OpenMap);
        hud.MapButton = button;
        // Called last, once the button is in the column with its final size.
        hud.LeftColumn.Arrange();
    }
}
