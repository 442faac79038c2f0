/*
 * Checks rays, trigger contacts, pointer presses and the camera's screen mapping against small
 * scenes. Each scene is built in the callback given to TestScene.New; a test then moves objects or
 * queues pointer events, and a call to Frame lets the scene act on them before results are read.
 * Contacts are observed through components on the colliding objects: Probe counts them, while
 * ContactLog writes them to a list so that their order can be compared too.
 */
using System.Numerics;
using Gatehold.Platform;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class PhysicsAndPointerTests
{
    /// <summary>
    /// The box keeps its default size, and the distances in these tests rely on that being a unit
    /// cube centred on the object: half a unit to each side.
    /// </summary>
    private static BoxCollider Box(Scene s, string name, Vector3 at)
    {
        var c = s.Create<BoxCollider>(name);
        c.Transform.Position = at;
        return c;
    }

    [Fact]
    public void A_ray_returns_every_hit_nearest_first_and_skips_disabled_colliders()
    {
        var scene = TestScene.New(s =>
        {
            // Created before "near", so a result in order of creation would fail.
            Box(s, "far", new Vector3(0, 0, 10));
            Box(s, "near", new Vector3(0, 0, 3));
            Box(s, "off", new Vector3(0, 0, 6)).Enabled = false;
            Box(s, "beside", new Vector3(4, 0, 5));
            // Its front face is at 119.5, past the ray's limit of 100.
            Box(s, "beyond", new Vector3(0, 0, 120));
        });
        scene.Frame(0f);

        var hits = scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.GameObject.Name));
        // The distance runs to the surface and not to the centre: 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hits[0].Distance, 4);
    }

    [Fact]
    public void A_trigger_contact_is_delivered_once_while_two_colliders_touch()
    {
        Probe? target = null;
        SphereCollider? bullet = null;
        var scene = TestScene.New(s =>
        {
            var box = Box(s, "zombie", new Vector3(0, 0, 5));
            // Both sides carry a Probe, because a contact is told to the plain box as well as to
            // the trigger.
            target = box.GameObject.AddComponent<Probe>();
            bullet = s.Create<SphereCollider>("bullet");
            bullet.IsTrigger = true;
            bullet.Radius = 0.2f;
            bullet.GameObject.AddComponent<Probe>();
        });

        // The box spans z 4.5 to 5.5 and the bullet's radius is 0.2, so they touch at the five
        // steps from 4.5 to 5.5. Five touching frames must still give one contact on each side.
        for (var z = 0f; z <= 6f; z += 0.25f)
        {
            bullet!.Transform.Position = new Vector3(0, 0, z);
            scene.Frame(1f / 60);
        }

        Assert.Equal(1, target!.Triggers);
        Assert.Equal(1, bullet!.GetComponent<Probe>()!.Triggers);
    }

    [Fact]
    public void Colliders_that_moved_while_no_trigger_was_live_are_met_where_they_are_now()
    {
        Probe? near = null;
        Probe? far = null;
        SphereCollider? bullet = null;
        var scene = TestScene.New(s =>
        {
            near = Box(s, "near", new Vector3(0, 0, 5)).GameObject.AddComponent<Probe>();
            far = Box(s, "far", new Vector3(20, 0, 5)).GameObject.AddComponent<Probe>();
            bullet = s.Create<SphereCollider>("bullet");
            bullet.IsTrigger = true;
            bullet.Radius = 0.2f;
            bullet.Transform.Position = new Vector3(0, 0, 5);
        });
        scene.Frame(1f / 60);
        Assert.Equal(1, near!.Triggers);

        // No trigger for a few frames while the two boxes swap places; then one shows where "near" was.
        bullet!.GameObject.SetActive(false);
        scene.Frame(1f / 60);
        // The first box moves in two steps with a frame between them, all while the only trigger
        // is hidden, so bounds remembered from the first frame are out of date by the time the
        // trigger returns.
        near.Transform.Position = new Vector3(10, 0, 5);
        far!.Transform.Position = new Vector3(0, 0, 5);
        scene.Frame(1f / 60);
        near.Transform.Position = new Vector3(20, 0, 5);
        scene.Frame(1f / 60);
        bullet.GameObject.SetActive(true);
        scene.Frame(1f / 60);

        // Still the contact from the first frame: a second one would mean that the box was met at
        // its old place.
        Assert.Equal(1, near.Triggers);
        Assert.Equal(1, far.Triggers);
    }

    /// <summary>
    /// One to four triggers over the same boxes (a frame with one or two is scanned, with more the sorted
    /// list is used): every live pair is told once, per trigger in order of registration, each side in turn;
    /// a hidden trigger, a disabled box and one out of reach are not; a pair told stays quiet while it
    /// touches and is told again after it parted.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Contacts_are_told_once_per_pair_in_registration_order_for_any_number_of_triggers(int count)
    {
        var told = new List<string>();
        var triggers = new List<SphereCollider>();
        // Every log writes to the one shared list, so the order of contacts across different
        // objects can be compared and not just their number.
        void Record(Collider c) => c.GameObject.AddComponent<ContactLog>().Told = told;
        var scene = TestScene.New(s =>
        {
            // Registered before the triggers, while "b2" comes after them, so the expected order
            // shows whether plain boxes and triggers are merged by registration.
            Record(Box(s, "b1", new Vector3(0, 0, 5)));
            for (var i = 0; i < count; i++)
            {
                var t = s.Create<SphereCollider>($"t{i}");
                t.IsTrigger = true;
                // A spacing of 0.2 keeps even the fourth trigger, at x = 0.6, in touch with both
                // boxes and with the other triggers.
                t.Transform.Position = new Vector3(0.2f * i, 0, 5);
                Record(t);
                triggers.Add(t);
            }

            Record(Box(s, "b2", new Vector3(0.5f, 0, 5)));
            // The hidden trigger and the disabled box sit right among the others, so only their
            // state can keep them out of the list; "far" is enabled and is kept out by distance
            // alone.
            var hidden = s.Create<SphereCollider>("hid");
            hidden.IsTrigger = true;
            hidden.Transform.Position = new Vector3(0, 0, 5);
            hidden.GameObject.SetActive(false);
            Record(hidden);
            var off = Box(s, "off", new Vector3(0, 0, 5));
            off.Enabled = false;
            Record(off);
            Record(Box(s, "far", new Vector3(10, 0, 5)));
        });

        var expected = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // A pair of triggers belongs to the earlier one, so trigger i lists only later
            // triggers between the two boxes. With two triggers, t0 meets b1, t1, b2 and t1 meets
            // b1, b2: five pairs, ten entries.
            var others = new[] { "b1" }.Concat(Enumerable.Range(i + 1, count - i - 1).Select(j => $"t{j}")).Append("b2");
            foreach (var o in others)
            {
                expected.Add($"t{i}>{o}");
                expected.Add($"{o}>t{i}");
            }
        }

        scene.Frame(1f / 60);
        Assert.Equal(expected, told);

        // The second frame changes nothing, so pairs that still touch must stay quiet.
        told.Clear();
        scene.Frame(1f / 60);
        Assert.Empty(told);

        // The last trigger leaves everything for a frame and comes back: only its pairs are told again.
        var last = triggers[^1];
        // Parting is not told to the log, but it must make the scene forget the pairs so that they
        // can be told again.
        last.Transform.Position = new Vector3(0, 0, 50);
        scene.Frame(1f / 60);
        Assert.Empty(told);
        // It comes back at x = 0 and not at its old offset, which still touches both boxes and all
        // the other triggers.
        last.Transform.Position = new Vector3(0, 0, 5);
        scene.Frame(1f / 60);
        var name = $"t{count - 1}";
        // Keeps the expected entries with the last trigger on either side, in their old order. The
        // ">" in both patterns ties the match to the whole name.
        Assert.Equal(expected.Where(e => e.StartsWith($"{name}>", StringComparison.Ordinal) || e.EndsWith($">{name}", StringComparison.Ordinal)), told);
    }

    /// <summary>
    /// A box whose bounds were kept while a trigger flew elsewhere is met where it is after a change between
    /// two frames: its parent moved, it grew, it stopped being a trigger, it moved after a box registered
    /// before it left (the list closes the gap), or after another box on its object left.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("grew")]
    [InlineData("no longer a trigger")]
    [InlineData("moved after an earlier box left")]
    [InlineData("moved after a box on its object left")]
    public void A_kept_box_is_met_where_it_is_after_a_change(string change)
    {
        var told = new List<string>();
        GameObject? holder = null;
        BoxCollider? box = null;
        BoxCollider? earlier = null;
        BoxCollider? sibling = null;
        var scene = TestScene.New(s =>
        {
            earlier = Box(s, "earlier", new Vector3(-20, 0, 0));
            Box(s, "far", new Vector3(20, 0, 0));
            var t = s.Create<SphereCollider>("t");
            holder = s.CreateObject("holder");
            box = s.Create<BoxCollider>("box", holder.Transform);
            // Spans x from 3.5 to 4.5, out of reach of the trigger of radius 0.2 at the origin, so
            // the first frame tells nothing.
            box.Transform.LocalPosition = new Vector3(4, 0, 0);
            if (change == "moved after a box on its object left")
            {
                // A second box on the same object, centred 30 units up so that it cannot cause a
                // contact of its own.
                sibling = box.GameObject.AddComponent<BoxCollider>();
                sibling.Center = new Vector3(0, 30, 0);
            }

            if (change == "no longer a trigger")
            {
                // Starts as a trigger so that the switch below changes its kind while the scene
                // already knows it.
                box.IsTrigger = true;
            }

            // Only this object has a log, so contacts of the other boxes would not show up in the
            // list.
            box.GameObject.AddComponent<ContactLog>().Told = told;
            t.IsTrigger = true;
            t.Radius = 0.2f;
        });

        // Lets the scene see every collider once before the change; without this frame there would
        // be no earlier bounds to go stale.
        scene.Frame(1f / 60);
        Assert.Empty(told);

        switch (change)
        {
            case "parent moved":
                // The box's own local position stays at 4; moving the parent to -4 brings it to 0
                // in the world.
                holder!.Transform.Position = new Vector3(-4, 0, 0);
                break;
            case "grew":
                // Nothing moves here: a width of 9 around x = 4 reaches from -0.5 to 8.5 and so
                // covers the trigger.
                box!.Size = new Vector3(9, 1, 1);
                break;
            case "no longer a trigger":
                box!.IsTrigger = false;
                box.Transform.LocalPosition = Vector3.Zero;
                break;
            case "moved after an earlier box left":
                scene.Destroy(earlier!.GameObject);
                // A destroyed object leaves at the end of a frame, so one must pass before the box
                // moves; the move then meets the list after the removal.
                scene.Frame(1f / 60);
                box!.Transform.LocalPosition = Vector3.Zero;
                break;
            case "moved after a box on its object left":
                scene.Destroy(sibling!);
                scene.Frame(1f / 60);
                box!.Transform.LocalPosition = Vector3.Zero;
                break;
        }

        scene.Frame(1f / 60);
        Assert.Equal(new[] { "box>t" }, told);
    }

    /// <summary>
    /// Overlapping elements: the one drawn last takes the press (a child over its parent, a later sibling over
    /// an earlier one, a later canvas over an earlier one); a graphic that does not block lets it through; a
    /// disabled button and a row outside its list's view are passed over.
    /// </summary>
    [Theory]
    [InlineData("atOk", true, "Ok")]
    [InlineData("atPanel", true, null)]
    [InlineData("atCorner", true, "Back")]
    [InlineData("atTop", true, "Top")]
    [InlineData("atRow", true, "Row")]
    [InlineData("atRowOutside", true, "Back")]
    [InlineData("atOff", true, null)]
    [InlineData("atNothing", false, null)]
    public void The_topmost_element_that_takes_presses_decides_the_hit(string at, bool taken, string? button)
    {
        var scene = TestScene.New(s =>
        {
            // The anchor is a fraction of the parent's size, and the offset is zero unless a
            // caller sets AnchoredPosition afterwards.
            UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size) =>
                s.Create<UiRect>(name, parent).Place(anchor, Vector2.Zero, size);

            var canvas = s.Create<UiCanvas>("canvas");
            Rect("Back", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1000, 1800)).GameObject.AddComponent<UiButton>();
            var panel = Rect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
            // An image lets presses through unless this is set; the panel thus takes a press
            // without being a button, which gives the cases with a hit but no button.
            panel.GameObject.AddComponent<UiImage>().BlocksPointer = true;
            Rect("Ok", panel.Transform, new Vector2(0.25f, 0.5f), new Vector2(100, 100)).GameObject.AddComponent<UiButton>();
            // The disabled button is passed over, but the panel beneath it blocks, so the press is
            // taken and does not fall through to "Back".
            Rect("Off", panel.Transform, new Vector2(0.75f, 0.5f), new Vector2(100, 100)).GameObject.AddComponent<UiButton>().Interactable = false;

            // A list at the bottom whose one row reaches below its view.
            var view = Rect("List", canvas.Transform, new Vector2(0.5f, 0.1f), new Vector2(400, 100));
            var list = view.GameObject.AddComponent<UiScrollView>();
            list.Content = Rect("Content", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 100));
            // Centred on the lower edge of the list, so its top half lies inside the view and its
            // bottom half outside.
            Rect("Row", list.Content.Transform, new Vector2(0.5f, 0f), new Vector2(400, 100)).GameObject.AddComponent<UiButton>();

            // Drawn over everything of the first canvas, taking nothing.
            Rect("Cover", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080, 1920)).GameObject.AddComponent<UiImage>();

            var top = s.Create<UiCanvas>("top");
            Rect("Top", top.Transform, new Vector2(0.9f, 0.9f), new Vector2(100, 100)).GameObject.AddComponent<UiButton>();

            // Where to press (rects that take nothing themselves).
            Rect("atOk", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1, 1)).AnchoredPosition = new Vector2(-150, 0);
            Rect("atPanel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1, 1)).AnchoredPosition = new Vector2(0, 200);
            Rect("atOff", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1, 1)).AnchoredPosition = new Vector2(150, 0);
            Rect("atCorner", canvas.Transform, new Vector2(0.1f, 0.9f), new Vector2(1, 1));
            Rect("atTop", canvas.Transform, new Vector2(0.9f, 0.9f), new Vector2(1, 1));
            Rect("atRow", view.Transform, new Vector2(0.5f, 0.2f), new Vector2(1, 1));
            // On a view 100 high this is 30 below the lower edge: within the row but outside the
            // view, so "Back" behind it takes the press.
            Rect("atRowOutside", view.Transform, new Vector2(0.5f, -0.3f), new Vector2(1, 1));
            // At half a percent of the screen this is about 5 by 10 units from the corner, outside
            // the margins of 40 and 60 that "Back" leaves.
            Rect("atNothing", canvas.Transform, new Vector2(0.005f, 0.005f), new Vector2(1, 1));
        });
        // Run before the screen points are asked for, so that the elements have been through a
        // frame.
        scene.Frame(1f / 60);

        var point = scene.Ui.ScreenCenterOf(scene.Find(at)!.GetComponent<UiRect>()!);
        Assert.Equal(taken, scene.Ui.HitTest(point, out var hit));
        Assert.Equal(button, hit?.GameObject.Name);
    }

    [Fact]
    public void A_press_on_an_interactable_button_is_taken_by_the_ui_and_a_release_always_reaches_the_game()
    {
        UiButton? button = null;
        var scene = TestScene.New(s =>
        {
            var canvas = s.Create<UiCanvas>("canvas");
            var rect = s.Create<UiRect>("button", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            button = rect.GameObject.AddComponent<UiButton>();
        });
        var clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        // The middle of a 1080 by 1920 screen, where the button is anchored.
        var center = new Vector2(540, 960);

        // Queued events take effect in the next Frame, so the flags are read only after it.
        scene.Input.Queue(PointerEventKind.Down, center);
        scene.Frame(1f / 60);
        Assert.False(scene.Input.Pressed);
        Assert.True(scene.Input.PressTakenByUi);

        scene.Input.Queue(PointerEventKind.Up, center);
        scene.Frame(1f / 60);
        // The release reaches the game although the UI took the press, so game code may see a
        // release without a press before it.
        Assert.True(scene.Input.Released);
        Assert.Equal(1, clicks);

        // Once disabled, the button no longer shields the game: the same press arrives as Pressed,
        // and the release adds no click.
        button.Interactable = false;
        scene.Input.Queue(PointerEventKind.Down, center);
        scene.Frame(1f / 60);
        Assert.True(scene.Input.Pressed);
        scene.Input.Queue(PointerEventKind.Up, center);
        scene.Frame(1f / 60);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_camera_ray_through_an_objects_screen_point_hits_it()
    {
        Camera? cam = null;
        var scene = TestScene.New(s =>
        {
            cam = s.Create<Camera>("cam");
            cam.Transform.Position = new Vector3(0, 7.48f, -7.18f);
            cam.Transform.EulerAngles = new Vector3(45, 0, 0);
            Box(s, "slot", new Vector3(1.7f, 0, -2.6f));
        });
        scene.Frame(0f);

        var screen = cam!.WorldToScreenPoint(new Vector3(1.7f, 0, -2.6f));
        Assert.True(screen.X > 540, "+x is on the right of the screen");
        // The whole screen point goes back in, with the depth that WorldToScreenPoint gave it; X
        // and Y alone would fix only a line through the scene.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(new Vector3(1.7f, 0, -2.6f), back) < 1e-3f);

        // The ray is built from X and Y only and must still pass through the box, whose centre is
        // the point that was projected.
        var hits = scene.Physics.RaycastAll(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 100f);
        Assert.Equal("slot", Assert.Single(hits).GameObject.Name);
    }
}

/// <summary>Writes each contact it is told of as "self>other".</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// A test replaces this with its own list to gather several logs in one; left alone, each log
    /// keeps a private one.
    /// </summary>
    public List<string> Told = new();

    protected override void OnTriggerEnter(Collider other) => Told.Add($"{GameObject.Name}>{other.GameObject.Name}");
}
