/*
 * Checks how PointerFeed.Apply turns the pointer state gathered between two frames into clicks.
 * The constructor loads a scene with a single button that carries a Clicks counter. Feed applies
 * one set of flags at the button's position and runs one frame, so each call stands for one frame
 * of input.
 */
using System.Numerics;
using Voltaro.Desktop.Input;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Tests.Desktop;

public sealed class PointerFeedTests : IDisposable
{
    private sealed class Clicks : Behaviour
    {
        public int Count;
        /// <summary>
        /// The tests do not call this themselves, so Count shows only the clicks delivered to the
        /// button.
        /// </summary>
        public void OnClick() => Count++;
    }

    private readonly HeadlessHost _host = HeadlessHost.CreateForTest();
    private readonly Clicks _clicks;
    /// <summary>
    /// The button is placed at this same point, so each Feed lands on it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360);

    public PointerFeedTests()
    {
        _host.Runtime.Scenes.Register("Tap", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var button = rt.CreateObject("button", canvas);
            button.Transform.LocalPosition = new Vector3(OnButton, 0);
            button.Add(new Sprite { Size = new Vector2(200, 100) });
            button.AddComponent<HitArea>();
            button.AddComponent<Clicks>();
        });
        _host.LoadScene("Tap");
        _clicks = _host.Find("button")!.GetComponent<Clicks>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// down is the state at the end of the interval, while pressed and released say what happened
    /// during it, so both can be true in one call.
    /// </summary>
    private void Feed(bool down, bool pressed, bool released)
    {
        PointerFeed.Apply(_host.Runtime.Input, OnButton, down, pressed, released);
        _host.RunFrames(1);
    }

    [Fact]
    public void A_tap_between_two_frames_is_a_click()
    {
        // The pointer is already up again when the frame runs, so down alone would not reveal this
        // tap.
        Feed(down: false, pressed: true, released: true);
        Assert.Equal(1, _clicks.Count);
        Assert.False(_host.Runtime.Input.PointerHeld);
    }

    [Fact]
    public void A_held_press_clicks_once_on_release()
    {
        Feed(down: true, pressed: true, released: false);
        Feed(down: true, pressed: false, released: false);
        // Two frames of holding must not count, as the click belongs to the release.
        Assert.Equal(0, _clicks.Count);
        Feed(down: false, pressed: false, released: true);
        Assert.Equal(1, _clicks.Count);
    }

    [Fact]
    public void Release_and_press_again_in_one_frame_clicks_and_stays_held()
    {
        Feed(down: true, pressed: true, released: false);
        // The release completes the first press and gives the click, and the new press leaves the
        // pointer held because down is still true.
        Feed(down: true, pressed: true, released: true);
        Assert.Equal(1, _clicks.Count);
        Assert.True(_host.Runtime.Input.PointerHeld);
    }
}
