using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatehold.Platform;
using Gatehold.Platform.Storage;

namespace Gatehold.Bench;

/// <summary>
/// The contact pass over a full board: sixteen slots with a turret on each, the trash, the castle and a zombie
/// (solid boxes), and ten bullets in flight (trigger spheres) that move every frame, one of them touching the zombie.
/// Goal: nothing allocated, a few microseconds.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    private Scene scene = null!;
    private readonly List<Transform> bullets = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene("contacts", new GameContext(null, new MemoryPreferenceStore(), new GameLog(null, false), 1, 1080, 1920));
        scene.Build(s =>
        {
            for (var i = 0; i < 16; i++)
            {
                var at = new Vector3(((i % 4) - 1.5f) * 1.3f, 0f, -4f - ((i / 4) * 1.3f));
                var slot = s.Create<BoxCollider>($"slot{i}");
                slot.Transform.Position = at;
                slot.Size = new Vector3(1.2f, 0.2f, 1.2f);
                var turret = s.Create<BoxCollider>($"turret{i}", slot.Transform);
                turret.Center = new Vector3(0f, 0.45f, 0f);
                turret.Size = new Vector3(0.95f, 0.9f, 0.95f);
            }

            s.Create<BoxCollider>("trash").Transform.Position = new Vector3(0f, 0f, -10f);
            var castle = s.Create<BoxCollider>("castle");
            castle.Transform.Position = new Vector3(0f, 1f, 0f);
            castle.Size = new Vector3(8f, 2f, 1f);
            var zombie = s.Create<BoxCollider>("zombie");
            zombie.Transform.Position = new Vector3(0f, 0f, 12f);
            zombie.Size = new Vector3(1f, 4f, 1f);
            for (var i = 0; i < 10; i++)
            {
                var b = s.Create<SphereCollider>($"bullet{i}");
                b.IsTrigger = true;
                b.Radius = 0.1f;
                bullets.Add(b.Transform);
            }
        });
        for (var i = 0; i < 10; i++)
        {
            Contacts();
        }
    }

    [Benchmark]
    public void Contacts()
    {
        frame++;
        for (var i = 0; i < bullets.Count; i++)
        {
            // Spread along the road from the front row to the zombie; the last one sits in the zombie.
            var z = i == bullets.Count - 1 ? 12f : -2f + (((i * 1.4f) + (frame * 0.4f)) % 12f);
            bullets[i].Position = new Vector3(((i % 4) - 1.5f) * 0.4f, 1f, z);
        }

        scene.Physics.DeliverContacts();
    }
}
