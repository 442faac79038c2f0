using System.Numerics;
using Gatehold.Platform;
using Gatehold.Platform.Ui;

namespace Gatehold.Tests.Platform;

public sealed class PhysicsAndPointerTests
{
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
            Box(s, "far", new Vector3(0, 0, 10));
            Box(s, "near", new Vector3(0, 0, 3));
            Box(s, "off", new Vector3(0, 0, 6)).Enabled = false;
            Box(s, "beside", new Vector3(4, 0, 5));
            Box(s, "beyond", new Vector3(0, 0, 120));
        });
        scene.Frame(0f);

        var hits = scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.GameObject.Name));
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
            target = box.GameObject.AddComponent<Probe>();
            bullet = s.Create<SphereCollider>("bullet");
            bullet.IsTrigger = true;
            bullet.Radius = 0.2f;
            bullet.GameObject.AddComponent<Probe>();
        });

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
        near.Transform.Position = new Vector3(10, 0, 5);
        far!.Transform.Position = new Vector3(0, 0, 5);
        scene.Frame(1f / 60);
        near.Transform.Position = new Vector3(20, 0, 5);
        scene.Frame(1f / 60);
        bullet.GameObject.SetActive(true);
        scene.Frame(1f / 60);

        Assert.Equal(1, near.Triggers);
        Assert.Equal(1, far.Triggers);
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
        var center = new Vector2(540, 960);

        scene.Input.Queue(PointerEventKind.Down, center);
        scene.Frame(1f / 60);
        Assert.False(scene.Input.Pressed);
        Assert.True(scene.Input.PressTakenByUi);

        scene.Input.Queue(PointerEventKind.Up, center);
        scene.Frame(1f / 60);
        Assert.True(scene.Input.Released);
        Assert.Equal(1, clicks);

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
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(new Vector3(1.7f, 0, -2.6f), back) < 1e-3f);

        var hits = scene.Physics.RaycastAll(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), 100f);
        Assert.Equal("slot", Assert.Single(hits).GameObject.Name);
    }
}
