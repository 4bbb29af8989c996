/*
 * Runs the leaderboard service as real child processes behind a real HAProxy, for tests that need
 * two instances over one database. Balancer's constructor finds or installs HAProxy, starts two
 * ServiceProcess instances, writes a config naming their ports, launches the proxy and returns
 * once all three addresses answer their health check. Tests then send requests through Client,
 * which picks the source address, and can stop or restart an instance by its Kill and Start.
 * Dispose must run, since the children are separate processes that outlive a forgotten object.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Voltaro.Testing;

/// <summary>The service as its own process (the built Voltaro.Leaderboard.dll with its appsettings.json), its standard output kept line by line.</summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly string _connection;
    private readonly Dictionary<string, string> _settings;
    private readonly string _dll;
    /// <summary>
    /// Null until Start. A Start after Kill puts a new process here, with the same port and
    /// settings.
    /// </summary>
    private Process? _process;

    /// <param name="dll">The service's dll; by default the one built beside the caller.</param>
    public ServiceProcess(string connection, Dictionary<string, string> settings, string? dll = null)
    {
        _connection = connection;
        _settings = settings;
        _dll = dll ?? Path.Combine(AppContext.BaseDirectory, "Voltaro.Leaderboard.dll");
        // Chosen once per object rather than per start, so a restarted instance returns to the
        // address already written in the balancer's config.
        Port = Balancer.FreePort();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/";
    /// <summary>
    /// Filled by callbacks on background threads, from standard output and standard error alike,
    /// hence a concurrent queue. Lines from before a restart stay in it.
    /// </summary>
    public ConcurrentQueue<string> Output { get; } = new();

    /// <summary>
    /// Returns as soon as the process is launched, before it listens; follow it with WaitHealthy
    /// when the service must answer.
    /// </summary>
    public void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(_dll);
        psi.ArgumentList.Add("--urls");
        psi.ArgumentList.Add($"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}");
        psi.Environment["ConnectionStrings__Leaderboard"] = _connection;
        // No debugger or diagnostics pipes: a process killed outright never removes them from the temp folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        // An environment variable spells the ":" of a configuration key as "__":
        // Leaderboard:TrustedProxies:0 becomes Leaderboard__TrustedProxies__0. These are written
        // last, so a setting with the connection string's key would replace it.
        foreach (var (key, value) in _settings) psi.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) Output.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) Output.Enqueue(e.Data); };
        // Both pipes have to be drained all the time; a child whose pipe fills up blocks on its
        // next write.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public void Kill()
    {
        // Does nothing when the service was never started or has already ended, so tests may kill
        // an instance and still dispose it.
        if (_process == null || _process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        // Waiting here means the port is released by the time Kill returns, and Start can bind it
        // again.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // Disposing a Process frees the handle but leaves the program running, so the kill comes
        // first.
        Kill();
        _process?.Dispose();
    }
}

/// <summary>
/// Two service processes over one database behind a real HAProxy. The balancer listens on 127.0.0.2 and
/// reaches the instances from 127.0.0.3, the one address they trust for X-Forwarded-For, so a test client
/// on 127.0.0.1 (or any other loopback address it binds) is an ordinary client to them.
/// </summary>
public sealed class Balancer : IDisposable
{
    /// <summary>
    /// Used twice, as the proxy the instances trust and as the source address in the HAProxy
    /// config. The two must agree, or X-Forwarded-For from the balancer is not believed.
    /// </summary>
    public const string ProxyAddress = "127.0.0.3";
    private const string ListenAddress = "127.0.0.2";
    private static readonly Lock InstallLock = new();
    private readonly string _dir;
    private readonly Process _haproxy;

    public Balancer(string connection, Dictionary<string, string>? settings = null, string? dll = null)
    {
        Connection = connection;
        // Looked up before anything starts, so a machine without HAProxy fails with no child
        // process left behind.
        string haproxy = Find() ?? throw new InvalidOperationException("HAProxy is not installed and could not be installed: install the Debian package 'haproxy' (.ci/run does)");
        var all = new Dictionary<string, string> { ["Leaderboard:TrustedProxies:0"] = ProxyAddress };
        // The caller's settings go in second and win over the trusted proxy entry when the key is
        // the same.
        foreach (var (k, v) in settings ?? []) all[k] = v;
        Instances = [new ServiceProcess(connection, all, dll), new ServiceProcess(connection, all, dll)];
        foreach (var i in Instances) i.Start();
        Port = FreePort();
        _dir = Path.Combine(Path.GetTempPath(), "voltaro-lb-haproxy-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dir);
        string config = Path.Combine(_dir, "haproxy.cfg");
        File.WriteAllText(config, Config(Port, Instances.Select(i => i.Port)));
        var psi = new ProcessStartInfo(haproxy) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-db", "-f", config }) psi.ArgumentList.Add(a);
        _haproxy = Process.Start(psi)!;
        _haproxy.OutputDataReceived += (_, _) => { };
        _haproxy.ErrorDataReceived += (_, _) => { };
        _haproxy.BeginOutputReadLine();
        _haproxy.BeginErrorReadLine();
        try
        {
            // The instances are checked directly first, because a good answer through the balancer
            // shows just that one of them is up.
            foreach (var i in Instances) WaitHealthy(i.Url);
            WaitHealthy(Url);
        }
        catch
        {
            // A constructor that throws gives the caller nothing to dispose, so the three
            // processes and the folder are removed here.
            Dispose();
            throw;
        }
    }

    public string Connection { get; }
    public ServiceProcess[] Instances { get; }
    public int Port { get; }
    public string Url => $"http://{ListenAddress}:{Port.ToString(CultureInfo.InvariantCulture)}/";

    /// <summary>A client whose connections come from the given loopback address.</summary>
    public static HttpClient Client(string baseUrl, string from = "127.0.0.1")
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (ctx, ct) =>
            {
                var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the address the server sees as the client;
                    // port 0 lets the system pick the port.
                    s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                    await s.ConnectAsync(ctx.DnsEndPoint, ct);
                    return new NetworkStream(s, ownsSocket: true);
                }
                catch
                {
                    // The stream owns the socket once it is made; if binding or connecting fails
                    // before that, it has to be released here.
                    s.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };
    }

    public void Dispose()
    {
        try { if (!_haproxy.HasExited) { _haproxy.Kill(); _haproxy.WaitForExit(); } }
        catch (InvalidOperationException) { }
        _haproxy.Dispose();
        foreach (var i in Instances) i.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    // Round robin per request; an instance that stops answering its health check is taken out within a second.
    private static string Config(int port, IEnumerable<int> servers) => $"""
        global
            maxconn 2000
        defaults
            mode http
            timeout connect 2s
            timeout client 30s
            timeout server 30s
            option forwardfor
            retries 2
            option redispatch
        frontend board
            bind {ListenAddress}:{port.ToString(CultureInfo.InvariantCulture)}
            default_backend instances
        backend instances
            balance roundrobin
            option httpchk GET /health
        {string.Concat(servers.Select((p, i) => $"    server i{i} 127.0.0.1:{p.ToString(CultureInfo.InvariantCulture)} source {ProxyAddress} check inter 500 fall 2 rise 1\n"))}
        """;

    /// <summary>
    /// Polls every 100 ms for up to 60 seconds. A refused connection or a request that exceeds its
    /// own 2 seconds counts as "not yet", and so does an error status; any other exception passes
    /// through.
    /// </summary>
    public static void WaitHealthy(string url)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(2) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var r = http.GetAsync("health").GetAwaiter().GetResult();
                if (r.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"{url} never became healthy");
    }

    /// <summary>HAProxy from Debian; installed when missing and this run may (as root, as .ci/run does for PostgreSQL).</summary>
    private static string? Find()
    {
        // Held during the installation too, so parallel tests do not run apt-get at once: the
        // second caller waits, then finds the file.
        lock (InstallLock)
        {
            foreach (var p in new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" })
                if (File.Exists(p)) return p;
            if (!Environment.IsPrivilegedProcess) return null;
            Run("apt-get", "update", "-qq");
            Run("apt-get", "install", "-y", "-qq", "--no-install-recommends", "haproxy");
            // Run does not report exit codes, so the presence of the binary decides whether the
            // installation worked.
            return File.Exists("/usr/sbin/haproxy") ? "/usr/sbin/haproxy" : null;
        }
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // With its input closed, a tool that asks a question reads end of file instead of waiting
        // for an answer.
        p.StandardInput.Close();
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit(300_000);
    }

    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 makes the system choose an unused port, readable once the listener has started.
        // The listener is stopped before returning so that the child process can bind that port
        // itself.
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
