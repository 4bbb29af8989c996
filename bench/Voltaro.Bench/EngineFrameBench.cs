/*
 * Times one runtime frame of 1/60 s over a scene built in code: a canvas, 8 panels and 160 rows,
 * each row with a label and a hit area, 32 of them also turning. Setup has to register the scene
 * before loading it, then runs ten frames so first-frame work stays out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Bench;

/// <summary>The engine's own frame cost: a menu-sized UI tree with a few stepping behaviours.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour, IFrameStep
    {
        /// <summary>
        /// Turns 90° a second, one round every 4 s; the remainder keeps the angle below 360, so at
        /// 5 s 450 becomes 90.
        /// </summary>
        public void OnFrame() => Transform.LocalEulerAngles = new Vector3(0, 0, (float)(Time.Time * 90 % 360));
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateForTest();
        _host.Runtime.Scenes.Register("Bench", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int p = 0; p < 8; p++)
            {
                var panel = rt.CreateObject("panel" + p, canvas);
                panel.Add(new Sprite { SpriteName = "ui_panel", Size = new Vector2(600, 400) });
                for (int i = 0; i < 20; i++)
                {
                    var row = rt.CreateObject($"row{p}_{i}", panel);
                    row.Add(new Label { Text = "Row " + i });
                    row.AddComponent<HitArea>();
                    if (i % 5 == 0) row.AddComponent<Spinner>();
                }
            }
        });
        _host.LoadScene("Bench");
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Frame(1f / 60f);
}
