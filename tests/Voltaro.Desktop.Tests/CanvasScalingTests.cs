/*
 * Pins the arithmetic that maps between window pixels and the 1280x720 canvas, then the pointer
 * path built on it. The first tests take a view from CanvasScaler.For and check its scale, bars
 * and two-way mapping. The later ones build a one-button scene in a TestHost and pass window
 * positions through ToCanvas first, because HitTest and ClickAt work in canvas points.
 */
using System.Numerics;
using Voltaro.Desktop;
using Voltaro.Engine;
using Voltaro.Engine.Ui;

namespace Voltaro.Desktop.Tests;

public class CanvasScalingTests
{
    // window size → canvas scale and the bars left and above
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(800, 600, 0.625, 0, 75)]
    [InlineData(320, 180, 0.25, 0, 0)]
    [InlineData(2560, 1080, 1.5, 320, 0)]
    [InlineData(720, 1280, 0.5625, 0, 437.5)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, double scale, double barX, double barY)
    {
        // The smaller of the two axis ratios wins and the spare room is halved. At 800x600 the
        // ratios are 0.625 and 0.833, so the canvas is 450 pixels high and each bar is (600 - 450)
        // / 2 = 75.
        var v = CanvasScaler.For(w, h);
        Assert.Equal(scale, v.Scale, 5);
        Assert.Equal(barX, v.Offset.X, 3);
        Assert.Equal(barY, v.Offset.Y, 3);
        // The canvas corners land inside the window, symmetric about its centre.
        var br = v.ToWindow(new Vector2(UiSystem.CanvasWidth, UiSystem.CanvasHeight));
        Assert.Equal(w - barX, br.X, 3);
        Assert.Equal(h - barY, br.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(320, 180)]
    public void Window_pixels_and_canvas_points_map_back_and_forth(int w, int h)
    {
        var v = CanvasScaler.For(w, h);
        // The last point has fractions, so a mapping that rounds to whole pixels would fail here.
        foreach (var p in new[] { Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720), new Vector2(13.5f, 701.25f) })
        {
            var back = v.ToCanvas(v.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // The window centre is always the canvas centre.
        var c = v.ToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.Equal(640, c.X, 3);
        Assert.Equal(360, c.Y, 3);
    }

    [Fact]
    public void A_zero_sized_window_does_not_divide_by_zero()
    {
        var v = CanvasScaler.For(0, 0);
        // A scale of zero would pass the finite check but make ToCanvas divide by zero, so it must
        // also be above zero.
        Assert.True(float.IsFinite(v.Scale) && v.Scale > 0);
        Assert.True(float.IsFinite(v.ToCanvas(Vector2.Zero).X));
    }

    /// <summary>A button whose canvas rect is (1000, 600)-(1200, 680), next to a backdrop that takes no clicks.</summary>
    private static TestHost ButtonScene()
    {
        var host = new TestHost();
        host.Runtime.Scenes.Register("T", rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var back = rt.CreateObject("Back", canvas);
            back.Transform.LocalPosition = new Vector3(640, 360, 0);
            // The backdrop fills the canvas but has no HitArea, so a miss on the button must give
            // null and not "Back".
            back.Add(new Sprite { Size = new Vector2(1280, 720) });
            var b = rt.CreateObject("Button", canvas);
            b.Transform.LocalPosition = new Vector3(1100, 640, 0);
            b.Add(new Sprite { Size = new Vector2(200, 80) });
            b.Add(new HitArea());
        });
        host.LoadScene("T");
        return host;
    }

    // A window pixel through the scaler hits what is drawn there, at every window size.
    [Theory]
    [InlineData(1280, 720, 1100, 640, true)]
    [InlineData(1280, 720, 1001, 601, true)]
    [InlineData(1280, 720, 999, 640, false)]
    [InlineData(1920, 1080, 1650, 960, true)]
    [InlineData(1920, 1080, 1498, 960, false)]
    [InlineData(800, 600, 687.5, 475, true)]
    [InlineData(800, 600, 700, 40, false)]        // the bar above the canvas
    [InlineData(800, 600, 780, 590, false)]       // the bar below
    [InlineData(320, 180, 275, 160, true)]
    [InlineData(320, 180, 249, 160, false)]
    public void Hit_testing_through_the_scaler_finds_the_button_under_the_pixel(int w, int h, float px, float py, bool onButton)
    {
        using var host = ButtonScene();
        var v = CanvasScaler.For(w, h);
        // At 1920x1080, pixel 1498 is canvas x 998.7, just left of the button's edge at 1000. At
        // 800x600, pixel y 40 is canvas y -56, which is off the canvas.
        var hit = host.Runtime.Ui.HitTest(v.ToCanvas(new Vector2(px, py)));
        Assert.Equal(onButton ? "Button" : null, hit?.Name);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_click_at_the_buttons_window_rect_centre_is_routed_to_it(int w, int h)
    {
        using var host = ButtonScene();
        var v = CanvasScaler.For(w, h);
        var rect = v.ToWindow(UiSystem.RectOf(host.Find("Button")!));
        // At 800x600 the button's window rect is (625, 450) with size 125x50, so the centre is
        // (687.5, 475) and maps back to canvas (1100, 640).
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        host.ClickAt(v.ToCanvas(centre));
        Assert.Equal(1, host.Runtime.Ui.ClickCount);
        Assert.Equal("Button", host.Runtime.Ui.LastClicked);
    }
}
