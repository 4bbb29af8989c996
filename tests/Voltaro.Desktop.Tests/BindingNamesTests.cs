/*
 * Checks that the key names in KeyNames match Raylib's KeyboardKey enum in both name and number,
 * and that PadNames and DesktopInput list the same pad inputs, in whatever order.
 */
using Raylib_cs;
using Voltaro.Desktop.Input;
using Voltaro.Engine.Input;

namespace Voltaro.Desktop.Tests;

public class BindingNamesTests
{
    [Fact]
    public void Every_key_a_binding_may_name_is_the_window_libraries_key_of_that_name_and_every_pad_name_is_read()
    {
        foreach (var name in KeyNames.All)
        {
            Assert.True(Enum.TryParse<KeyboardKey>(name, out var key), name);
            Assert.Equal((int)key, KeyNames.Code(name));
            Assert.NotEqual("", KeyNames.Label(name));
        }
        Assert.Equal(PadNames.All.OrderBy(n => n), DesktopInput.PadInputNames.OrderBy(n => n));
    }
}
