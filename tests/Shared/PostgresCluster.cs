using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Voltaro.Testing;

/// <summary>
/// A throw-away PostgreSQL cluster: initdb into a temp folder, started on a free loopback port, removed on
/// dispose. PostgreSQL will not run as root, so under root the server runs as the unprivileged "nobody".
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private const string RunAsUser = "nobody";
    private readonly string _bin;
    private readonly bool _asRoot;
    private readonly int _maxConnections;

    /// <param name="maxConnections">The server's max_connections; the load harness runs at PostgreSQL's own default of 100.</param>
    public PostgresCluster(int maxConnections = 200)
    {
        _maxConnections = maxConnections;
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's server is not installed (no initdb under /usr/lib/postgresql/*/bin): install the Debian package 'postgresql' (.ci/run does)");
        _asRoot = Environment.IsPrivilegedProcess;
        Root = MakeRoot();
        try
        {
            Port = FreePort();
            Run(Path.Combine(_bin, "initdb"), ["-D", DataDir, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync"]);
            Start();
        }
        catch
        {
            // A cluster that never came up leaves no folder and no server behind.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The cluster's folder in the temp folder. Under root the server's user must reach it, which a private
    /// temp folder (mode 0700, as mktemp -d makes) does not allow: then it goes in the system's /tmp instead.
    /// </summary>
    private string MakeRoot()
    {
        string name = "voltaro-pg-" + Guid.NewGuid().ToString("N")[..10];
        foreach (string parent in _asRoot ? new[] { Path.GetTempPath(), "/tmp" } : [Path.GetTempPath()])
        {
            string root = Path.Combine(parent, name);
            Directory.CreateDirectory(root);
            if (!_asRoot) return root;
            Run("chown", [RunAsUser, root], asServer: false, root: root);
            if (Succeeds("runuser", ["-u", RunAsUser, "--", "test", "-w", root])) return root;
            Directory.Delete(root);
        }
        throw new InvalidOperationException($"the user '{RunAsUser}' the server runs as cannot reach a folder in {Path.GetTempPath()} or /tmp");
    }

    public string Root { get; }
    public int Port { get; }
    private string DataDir => Path.Combine(Root, "data");

    /// <summary>
    /// No password is given because initdb sets up "trust" authentication.
    /// </summary>
    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port.ToString(CultureInfo.InvariantCulture)};Username=postgres;Database={database};Timeout=5;Command Timeout=15";

    public void Start() =>
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", DataDir, "-l", Path.Combine(Root, "server.log"), "-w", "-t", "60",
            "-o", $"-p {Port.ToString(CultureInfo.InvariantCulture)} -k {Root} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections={_maxConnections.ToString(CultureInfo.InvariantCulture)}", "start"]);

    /// <summary>Stops the server at once, as a crash would (the next start recovers from the log).</summary>
    public void Stop() => Run(Path.Combine(_bin, "pg_ctl"), ["-D", DataDir, "-w", "-m", "immediate", "stop"]);

    /// <summary>Makes an empty database and answers its connection string.</summary>
    public string CreateDatabase(string name)
    {
        // createdb fails if the name is taken, so each name can be used once per cluster.
        Run(Path.Combine(_bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-U", "postgres", name]);
        return ConnectionString(name);
    }

    public void Dispose()
    {
        if (File.Exists(Path.Combine(DataDir, "postmaster.pid")))
            try { Stop(); }
            catch (InvalidOperationException) { }
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool Succeeds(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private void Run(string file, string[] args, bool asServer = true, string? root = null)
    {
        root ??= Root;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asServer && _asRoot)
        {
            psi.FileName = "runuser";
            psi.ArgumentList.Add("-u");
            psi.ArgumentList.Add(RunAsUser);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(file);
        }
        else psi.FileName = file;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // pg_ctl start leaves the server holding inherited pipes: read to the end only after it has exited.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) throw new InvalidOperationException($"{Path.GetFileName(file)} did not finish");
        if (p.ExitCode != 0)
        {
            string log = File.Exists(Path.Combine(root, "server.log")) ? File.ReadAllText(Path.Combine(root, "server.log")) : "";
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({p.ExitCode}): {(error.IsCompleted ? error.Result : "")} {(output.IsCompleted ? output.Result : "")} {log}");
        }
    }

    /// <summary>
    /// Picks the highest version that has both initdb and pg_ctl, or null if none does. Versions
    /// compare as numbers, so 16 beats 9, which text order would reverse. A folder whose name is
    /// not an integer counts as 0 and comes last.
    /// </summary>
    private static string? FindBin()
    {
        const string Base = "/usr/lib/postgresql";
        if (!Directory.Exists(Base)) return null;
        return Directory.GetDirectories(Base)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free one. The listener has to be stopped before the server
        // can bind the same port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

}
