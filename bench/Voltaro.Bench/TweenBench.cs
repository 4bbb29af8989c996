using System.Numerics;
using BenchmarkDotNet.Attributes;
using Voltaro.Engine;
using Voltaro.Engine.Animation;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Bench;

/// <summary>
/// A frame of 200 widgets under tweens that keep restarting (the pooled path) and 200 looping animators.
/// The memory diagnoser should show nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 200;
    private HeadlessHost _host = null!;

    /// <summary>Swings a slider and a scale back and forth: a new tween each time the last one ends.</summary>
    private sealed class Swinger : Behaviour, IFrameStep
    {
        private TweenHandle _value, _scale;
        private bool _up;

        public void OnFrame()
        {
            if (_value.IsRunning || _scale.IsRunning) return;
            _up = !_up;
            _value = Tween.Value(GameObject.GetComponent<Slider>()!, _up ? 1f : 0f, 0.25f, Ease.InOutCubic);
            _scale = Tween.Scale(GameObject, _up ? Vector3.One : new Vector3(0.5f), 0.2f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateForTest();
        _host.Runtime.Scenes.Register("Bench", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Count; i++)
            {
                var bar = rt.CreateObject("bar" + i, canvas);
                bar.AddComponent<Slider>();
                bar.AddComponent<Swinger>();

                var pulse = rt.CreateObject("pulse" + i, canvas);
                var a = pulse.AddComponent<Animator>();
                a.AddState(new AnimatorState("Pulse", 1f) { Loop = true, Curve = Ease.InOutQuad }
                    .Scale(new(0f, Vector3.One), new(0.5f, new Vector3(1.2f)), new(1f, Vector3.One))
                    .Alpha(new(0f, 0.5f), new(0.5f, 1f), new(1f, 0.5f)));
                a.DefaultState = "Pulse";
            }
        });
        _host.LoadScene("Bench");
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Frame(1f / 60f);
}
