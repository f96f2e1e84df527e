using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gulpmoor.Load;

/// <summary>A throw-away PostgreSQL server: a fresh cluster in a temporary folder, listening on loopback only, run by
/// a user other than root (PostgreSQL refuses root; as root the cluster belongs to the "postgres" user).</summary>
/// <remarks>Connections are trusted without a password, which is safe only because nothing but this machine's loopback
/// reaches it and the folder is removed when it stops.</remarks>
public sealed class PostgresCluster : IDisposable
{
    private readonly string binaries;
    private readonly string? runAs;
    private bool stopped;

    private PostgresCluster(string binaries, string? runAs, string folder, int port)
    {
        this.binaries = binaries;
        this.runAs = runAs;
        Folder = folder;
        Port = port;
    }

    public string Folder { get; }
    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=50;Timeout=15";

    /// <summary>The folder of initdb and pg_ctl, or null when PostgreSQL is not installed.</summary>
    public static string? FindBinaries()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"))) return dir;
        // Debian keeps the server programs out of PATH, one folder per major version; take the newest.
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian)) return null;
        return Directory.GetDirectories(debian)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    /// <summary>Creates and starts a cluster; throws with PostgreSQL's own output when that fails.</summary>
    public static PostgresCluster Start()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql).");
        var runAs = Environment.UserName == "root" ? "postgres" : null;
        var folder = Directory.CreateTempSubdirectory("gulpmoor-pg-").FullName;
        if (runAs is not null) Run("chown", null, runAs, folder);
        var cluster = new PostgresCluster(bin, runAs, folder, FreePort());
        try
        {
            var data = Path.Combine(folder, "data");
            cluster.Tool("initdb", "-D", data, "-U", "postgres", "--auth=trust", "--encoding=UTF8", "--no-locale", "--no-sync");
            cluster.Tool("pg_ctl", "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
                $"-p {cluster.Port} -c listen_addresses=127.0.0.1 -k {folder} -c fsync=off -c max_connections=200", "start");
            // The server is not our child once pg_ctl has gone: stop it with this process even if nobody disposes it.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        try
        {
            var data = Path.Combine(Folder, "data");
            if (File.Exists(Path.Combine(data, "postmaster.pid"))) Tool("pg_ctl", "-D", data, "-m", "fast", "-w", "stop");
        }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Tool(string name, params string[] args) => Run(Path.Combine(binaries, name), runAs, args);

    private static void Run(string program, string? user, params string[] args)
    {
        var info = new ProcessStartInfo(user is null ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (user is not null)
        {
            foreach (var a in new[] { "-u", user, "--", program }) info.ArgumentList.Add(a);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {program}");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish in 90 s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {errors.Result.Trim()} {output.Result.Trim()}");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
