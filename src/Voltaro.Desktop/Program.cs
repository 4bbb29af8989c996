namespace Voltaro.Desktop;

// Entry point until the window host lands; replace this file whole.
public static class Program
{
    public static int Main() => 0;
}
