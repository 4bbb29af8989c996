using System.Diagnostics;
using System.Globalization;
using Voltaro.Engine;

namespace Voltaro.Desktop.Loop;

/// <summary>--bench-frames: times every frame and its parts, and prints the figures when the run ends.</summary>
internal sealed class BenchReport : ILoopObserver
{
    // Frames left out at the start while caches and drivers warm up.
    public const int WarmupFrames = 60;

    private readonly TextWriter _stdout;
    private readonly double[] _times;
    private readonly Stopwatch _sw = new();
    private double _engineMs, _drawMs, _presentMs;
    private double _t0, _t1, _t2;
    private long _allocStart;
    private TimeSpan _cpuStart;
    // Managed bytes by part of the frame, after the warm-up: input and engine, drawing, presenting and the rest.
    private long _a0, _allocEngine, _allocDraw, _allocOther;
    private static bool Counting(GameLoop loop) => loop.Frame - 1 >= WarmupFrames;

    public BenchReport(int frames, TextWriter stdout)
    {
        _times = new double[frames];
        _stdout = stdout;
    }

    public void FrameBegins(GameLoop loop)
    {
        _sw.Restart();
        // Read before the byte count starts, so its own allocation is not counted.
        if (loop.Frame - 1 == WarmupFrames) _cpuStart = ProcessCpu();
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (loop.Frame - 1 == WarmupFrames) _allocStart = now;
        if (Counting(loop) && loop.Frame - 1 > WarmupFrames) _allocOther += now - _a0;
        _a0 = now;
    }

    public void EngineBegins(GameLoop loop)
    {
        _t0 = _sw.Elapsed.TotalMilliseconds;
        Split(loop, ref _allocOther);
    }

    public void EngineDone(GameLoop loop)
    {
        _t1 = _sw.Elapsed.TotalMilliseconds;
        Split(loop, ref _allocEngine);
    }

    public void Drawn(GameLoop loop)
    {
        _t2 = _sw.Elapsed.TotalMilliseconds;
        Split(loop, ref _allocDraw);
    }

    private void Split(GameLoop loop, ref long into)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (Counting(loop)) into += now - _a0;
        _a0 = now;
    }

    public void Shown(GameLoop loop)
    {
        Split(loop, ref _allocOther);
        double t3 = _sw.Elapsed.TotalMilliseconds;
        if (loop.Frame - 1 < _times.Length) _times[loop.Frame - 1] = t3;
        _engineMs += _t1 - _t0;
        _drawMs += _t2 - _t1;
        _presentMs += t3 - _t2;
    }

    public void Ended(GameLoop loop)
    {
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        var cpuEnd = ProcessCpu();
        int frames = loop.Frame;
        PrintFrameTimes(frames);
        int n = Math.Max(1, frames);
        long measured = frames - WarmupFrames;
        if (measured > 0)
        {
            // All threads' CPU (the software rasteriser's too): the work a frame takes, less swayed by a loaded machine than its wall time.
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu_ms_per_frame={(cpuEnd - _cpuStart).TotalMilliseconds / measured:F3}"));
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"managed_alloc_bytes_per_frame={(allocEnd - _allocStart) / (double)measured:F1} (after {WarmupFrames} warm-up frames; engine {_allocEngine / (double)measured:F1}, drawing {_allocDraw / (double)measured:F1}, the rest {_allocOther / (double)measured:F1})"));
        }
        _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean_ms engine={_engineMs / n:F3} draw_calls={_drawMs / n:F3} present={_presentMs / n:F3}"));
        PrintMemory();
    }

    /// <summary>
    /// Where the memory is at the end: the process's peak and resident set, the managed heap, the textures
    /// uploaded (the software rasteriser keeps each in ordinary memory), and the resident set by kind of mapping.
    /// </summary>
    private void PrintMemory()
    {
        long peakKb = 0, fileKb = 0, jitKb = 0, heapKb = 0, anonKb = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peakKb = Kb(line);
            string kind = "";
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string name = parts.Length > 5 ? parts[5].Trim() : "";
                    kind = name.StartsWith('/') ? "file" : name.Contains("doublemapper", StringComparison.Ordinal) ? "jit" : name == "[heap]" ? "heap" : "anon";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = Kb(line);
                    switch (kind)
                    {
                        case "file": fileKb += kb; break;
                        case "jit": jitKb += kb; break;
                        case "heap": heapKb += kb; break;
                        default: anonKb += kb; break;
                    }
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var gc = GC.GetGCMemoryInfo();
        _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory_mb peak={peakKb / 1024.0:F0} managed_committed={gc.TotalCommittedBytes / 1048576.0:F1} managed_heap={gc.HeapSizeBytes / 1048576.0:F1} " +
            $"textures={Rendering.TextureCache.LiveBytes / 1048576.0:F1} rss_files={fileKb / 1024.0:F0} rss_jit={jitKb / 1024.0:F0} rss_malloc={heapKb / 1024.0:F0} rss_anonymous={anonKb / 1024.0:F0}"));
    }

    private static long Kb(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    private static TimeSpan ProcessCpu()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private void PrintFrameTimes(int frames)
    {
        int skip = Math.Min(WarmupFrames, frames / 10);
        var kept = _times.AsSpan(skip, Math.Max(0, frames - skip)).ToArray();
        if (kept.Length == 0) return;
        Array.Sort(kept);
        double median = kept[kept.Length / 2];
        double p99 = kept[Math.Min(kept.Length - 1, (int)(kept.Length * 0.99))];
        // The slowest frame is the hitch a player feels (a first build mid-match), which a percentile hides.
        _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={kept.Length} median_ms={median:F3} p99_ms={p99:F3} max_ms={kept[^1]:F3}"));
    }
}
