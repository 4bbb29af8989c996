using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// For measuring: with VOLTARO_COUNT_SAMPLES=N, the N-th frame of each scene counts the samples its world and
/// its UI write (an occlusion query each) and prints them. A software rasteriser's frame costs about as much
/// as the samples it covers, and the count, unlike a timing, is the same on a busy machine. With
/// VOLTARO_COUNT_SAMPLES_BY_DRAW=1 that frame prints each draw's samples instead (what to cut first).
/// </summary>
internal static partial class SampleCounter
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;

    public static readonly int AtFrame =
        int.TryParse(Environment.GetEnvironmentVariable("VOLTARO_COUNT_SAMPLES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static readonly bool ByDraw = Environment.GetEnvironmentVariable("VOLTARO_COUNT_SAMPLES_BY_DRAW") == "1";

    private static uint _query;

    /// <summary>True while the counted frame is drawn draw by draw.</summary>
    public static bool CountingDraws { get; set; }

    public static void DrawBegins()
    {
        if (CountingDraws) Begin();
    }

    // Names only, so a frame not counted builds no text.
    public static void DrawEnds(string what, string? name = null, string? detail = null)
    {
        if (CountingDraws) Console.Error.WriteLine($"samples {End()} {what} {name} {detail}");
    }

    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        if (_query == 0) GenQueries(1, out _query);
        BeginQuery(SamplesPassed, _query);
    }

    public static long End()
    {
        Rlgl.DrawRenderBatchActive();
        EndQuery(SamplesPassed);
        GetQueryObjectuiv(_query, QueryResult, out uint samples);
        return samples;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")]
    private static partial void GenQueries(int n, out uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    private static partial void BeginQuery(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")]
    private static partial void EndQuery(uint target);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectuiv")]
    private static partial void GetQueryObjectuiv(uint id, uint name, out uint value);
}
