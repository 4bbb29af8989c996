using System.Numerics;
using System.Text.Json;
using Voltaro.Engine;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Autoplay;

namespace Voltaro.Game.Tests.Whole;

/// <summary>
/// Random clicks, key presses, focus losses and pointer drags on whatever is on screen: first from the splash
/// screen wherever the input leads (menus, matches, ads), then every scene loaded on its own. Nothing may throw,
/// no screen may be a dead end, and the settings file must stay valid JSON.
/// </summary>
public sealed class MonkeyTests
{
    // Simulated minutes in all (half along the game's own road, half spread over every scene), and how long a
    // screen with nothing to press may last.
    private const float TotalSeconds = 20 * 60;
    private const float DeadEndSeconds = 30;
    private static readonly string[] Keys =
    {
        InputNames.Throttle, InputNames.Brake, InputNames.Handbrake, InputNames.Boost, InputNames.Pause,
        InputNames.ResetRotation, InputNames.ResetPosition,
    };
    // Log lines that are faults whatever the input.
    private static readonly string[] FaultPrefixes = { Voltaro.Engine.Diagnostics.Log.FaultPrefix, "Scene '" };

    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    public void Twenty_minutes_of_random_input_across_every_scene(int seed)
    {
        using var host = new TestHost(seed);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        var rng = new Random(seed);
        var monkey = new Monkey(host, rng);
        var scenes = GameSetup.SceneNames.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Contains(GameSetup.FirstScene, scenes);

        host.LoadScene(GameSetup.FirstScene);
        monkey.Run(TotalSeconds / 2);
        foreach (var scene in scenes)
        {
            // A jump no player can make: a frozen match would hand its stopped clock to the next scene.
            host.Runtime.Time.TimeScale = 1f;
            host.LoadScene(scene);
            monkey.Run(TotalSeconds / 2 / scenes.Length);
        }
        monkey.LetGo();
        host.RunFrames(10);

        var faults = host.LogLines.Where(l => FaultPrefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal))).Take(3).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n\n", faults));
        Assert.True(monkey.DeadEnd == null, monkey.DeadEnd);
        Assert.Superset(new HashSet<string>(scenes), monkey.Visited);
        // Along the road the input reached a match, not only the menus.
        Assert.Contains("Game", monkey.VisitedOnTheRoad);

        string settings = host.Runtime.Settings.FilePath;
        Assert.True(File.Exists(settings), "nothing was ever stored");
        using var doc = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        foreach (var p in doc.RootElement.EnumerateObject())
            Assert.True(p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String, $"{p.Name} is {p.Value.ValueKind}");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(settings)!, "*.tmp"));
    }

    private sealed class Monkey(TestHost host, Random rng)
    {
        private readonly List<HitArea> _areas = new();
        private readonly List<GameObject> _pressable = new();
        private double _nothingSince = -1;
        private bool _onTheRoad = true;

        public HashSet<string> Visited { get; } = new();
        public HashSet<string> VisitedOnTheRoad { get; } = new();
        public string? DeadEnd { get; private set; }

        public void Run(float seconds)
        {
            var rt = host.Runtime;
            double end = rt.Time.UnscaledTime + seconds;
            string scene = "";
            while (rt.Time.UnscaledTime < end && DeadEnd == null)
            {
                if (rt.Scenes.ActiveSceneName != scene)
                {
                    scene = rt.Scenes.ActiveSceneName;
                    _nothingSince = -1;
                }
                Visited.Add(scene);
                if (_onTheRoad) VisitedOnTheRoad.Add(scene);
                Act();
                // A dead end: for a long while nothing on screen takes a press and the scene stays.
                double now = rt.Time.UnscaledTime;
                if (Pressables() > 0) _nothingSince = -1;
                else if (_nothingSince < 0) _nothingSince = now;
                else if (now - _nothingSince > DeadEndSeconds)
                    DeadEnd = $"nothing to press for {DeadEndSeconds} s in '{scene}' (time scale {rt.Time.TimeScale}, {(_onTheRoad ? "on the road" : "scene by scene")}); last lines:\n  "
                        + string.Join("\n  ", host.LogLines.Skip(Math.Max(0, host.LogLines.Count - 25)));
            }
            _onTheRoad = false;
        }

        public void LetGo()
        {
            foreach (var k in Keys) host.HoldButton(k, false);
            host.Runtime.Input.SetAxis(InputNames.Horizontal, 0f);
            host.Runtime.Input.SetPointer(Vector2.Zero, false);
        }

        private void Act()
        {
            var input = host.Runtime.Input;
            int roll = rng.Next(100);
            if (roll < 45 && Pressables() > 0)
            {
                var go = _pressable[rng.Next(_pressable.Count)];
                if (!go.IsDestroyed) host.ClickAt(UiSystem.RectOf(go).Center);
            }
            else if (roll < 55)
            {
                host.ClickAt(new Vector2(rng.Next(1280), rng.Next(720)));
            }
            else if (roll < 68)
            {
                // a drag: press, move over a few frames, release elsewhere (the steering wheel, pedals held and slid off)
                var from = Pressables() > 0 && rng.Next(2) == 0 ? UiSystem.RectOf(_pressable[rng.Next(_pressable.Count)]).Center
                    : new Vector2(rng.Next(1280), rng.Next(720));
                var to = new Vector2(rng.Next(-50, 1330), rng.Next(-50, 770));
                host.PointerDown(from);
                int steps = rng.Next(3, 30);
                for (int i = 1; i <= steps; i++)
                {
                    input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
                    host.RunFrames(1);
                }
                host.PointerUp(to);
            }
            else if (roll < 85)
            {
                host.HoldButton(Keys[rng.Next(Keys.Length)], rng.Next(2) == 0);
                input.SetAxis(InputNames.Horizontal, rng.Next(3) - 1);
                host.RunFrames(rng.Next(5, 40));
            }
            else if (roll < 88)
            {
                // the window loses focus for a frame
                input.FocusLost = true;
                host.RunFrames(1);
            }
            else
            {
                host.RunFrames(rng.Next(30, 240));
            }
        }

        private int Pressables()
        {
            _areas.Clear();
            _pressable.Clear();
            host.Runtime.FindObjectsOfType(_areas);
            foreach (var a in _areas)
                if (!a.IsDestroyed && ScreenQuery.PressPoint(host.Runtime, a.GameObject) != null) _pressable.Add(a.GameObject);
            return _pressable.Count;
        }
    }
}
