using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;

namespace Gatehold.Bench;

/// <summary>
/// One frame of a busy scene: 300 drawn objects (in chains of four, each under the one before), 100 endless tweens of every
/// kind, 20 routines waiting 0.1 s in a loop and a handful of colliders, two pairs of them touching.
/// Goal: nothing allocated per frame and under 100 µs per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Scene scene = null!;

    /// <summary>Builds the scene and runs it for a few seconds so that every list has reached its size.</summary>
    public static Scene BuildScene()
    {
        var scene = new Scene("bench", new GameContext(null, new MemoryPreferenceStore(), new GameLog(null, false), 1, 1080, 1920));
        var transforms = new List<Transform>();
        var routines = new List<RoutineHolder>();
        UiImage[] images = [];
        UiRect[] rects = [];
        Light[] lights = [];
        scene.Build(s =>
        {
            for (var i = 0; i < 300; i++)
            {
                // Objects come in chains of four, each under the one before it.
                var parent = i % 4 != 0 ? transforms[i - 1] : null;
                var r = s.Create<MeshRenderer>($"obj{i}", parent);
                r.Mesh = (Primitive)(i % 5);
                r.Transform.LocalPosition = new Vector3(i % 20, 0f, i / 20);
                transforms.Add(r.Transform);
            }

            for (var i = 0; i < 20; i++)
            {
                routines.Add(s.Create<RoutineHolder>($"routine{i}"));
            }

            for (var i = 0; i < 3; i++)
            {
                var trigger = s.Create<SphereCollider>($"trigger{i}");
                trigger.IsTrigger = true;
                trigger.Transform.Position = new Vector3(i * 4f, 0f, 30f);
                var box = s.Create<BoxCollider>($"solid{i}");
                box.Transform.Position = new Vector3((i * 4f) + (i == 2 ? 3f : 0.5f), 0f, 30f);
            }

            var canvas = s.Create<UiCanvas>("canvas");
            images = new UiImage[10];
            rects = new UiRect[10];
            for (var i = 0; i < 10; i++)
            {
                rects[i] = s.Create<UiRect>($"ui{i}", canvas.Transform);
                images[i] = rects[i].GameObject.AddComponent<UiImage>();
            }

            lights = new Light[2];
            for (var i = 0; i < 2; i++)
            {
                lights[i] = s.Create<Light>($"light{i}");
                lights[i].Kind = LightKind.Point;
            }
        });

        foreach (var holder in routines)
        {
            holder.StartRoutine(holder.Loop());
        }

        var sink = new FloatSink();
        Action<float> setter = sink.Set;
        for (var i = 0; i < 100; i++)
        {
            var t = transforms[i * 3];
            var seconds = 0.5f + ((i % 7) * 0.25f);
            var tween = (i % 10) switch
            {
                0 => t.TweenMove(t.Position + new Vector3(0f, 1f, 0f), seconds).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenLocalMoveY(2f, seconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce),
                2 => t.TweenRotate(new Vector3(0f, 90f, 0f), seconds).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear),
                3 => t.TweenLocalRotate(new Vector3(20f, 0f, 10f), seconds, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Yoyo),
                4 => t.TweenScale(1.5f, seconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack),
                5 => t.TweenPunchScale(new Vector3(-0.1f, -0.1f, -0.1f), seconds, 2).SetLoops(-1).SetEase(Ease.OutSine),
                6 => images[i / 10].TweenFade(0.2f, seconds).SetLoops(-1, LoopType.Yoyo).SetRealTime(),
                7 => i % 20 == 7
                    ? images[i / 10].TweenFill(0f, seconds).SetLoops(-1)
                    : lights[i % 2].TweenIntensity(0.2f, seconds).SetLoops(-1, LoopType.Yoyo),
                8 => rects[i / 10].TweenAnchorPos(new Vector2(100f, 40f), seconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutSine),
                _ => scene.Tweens.Float(0f, 1f, seconds, setter).SetLoops(-1, LoopType.Restart).SetDelay(0.1f),
            };
            _ = tween;
        }

        for (var i = 0; i < 300; i++)
        {
            scene.Frame(1f / 60);
        }

        return scene;
    }

    [GlobalSetup]
    public void Setup() => scene = BuildScene();

    [Benchmark]
    public void Frame() => scene.Frame(1f / 60);

    private sealed class FloatSink
    {
        public float Value;

        public void Set(float v) => Value = v;
    }

    /// <summary>A component that runs a routine stepping every 0.1 s of game time.</summary>
    private sealed class RoutineHolder : Component
    {
        public int Steps;

        public IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }
}
