using System.Globalization;
using System.Text.RegularExpressions;

namespace Rollaroo.Desktop.Online;

/// <summary>What came of starting the room server: it listens, or it ended or stayed silent, and why.</summary>
internal sealed partial record ServerLaunch(int ProcessId, bool Listening, string? Failure)
{
    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// Starts the server on <paramref name="address"/> with its records and its log (server.log, the one before kept
    /// as server.previous.log) in <paramref name="folder"/>, and waits until its log says it listens there, or it
    /// ends, or <paramref name="patience"/> is over. The server goes on when this process ends or the wait is cancelled.
    /// </summary>
    public static async Task<ServerLaunch> StartAsync(ServerProgram program, Uri address, string folder, TimeSpan exitWhenIdle,
        TimeSpan patience, TimeProvider time, CancellationToken cancellationToken)
    {
        var log = Path.Combine(folder, "server.log");
        if (File.Exists(log))
        {
            File.Move(log, Path.Combine(folder, "server.previous.log"), overwrite: true);
        }

        int processId = DetachedProcess.Start(program.FileName, [.. program.Arguments, .. Arguments(address, folder, exitWhenIdle)], log,
            RuntimeSettings);
        var deadline = time.GetTimestamp() + (long)(patience.TotalSeconds * time.TimestampFrequency);
        while (true)
        {
            // Read before the look at its end, so that a line written just before it ended is seen.
            var text = ReadShared(log);
            if (ListensAt(text, address))
            {
                return new ServerLaunch(processId, true, null);
            }

            if (DetachedProcess.HasExited(processId))
            {
                text = ReadShared(log);
                return new ServerLaunch(processId, false, "the room server ended at its start: " + WhyItEnded(text));
            }

            if (time.GetTimestamp() >= deadline)
            {
                return new ServerLaunch(processId, false,
                    $"the room server did not say it listens within {patience.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s (its log: {log})");
            }

            await Task.Delay(LookEvery, time, cancellationToken);
        }
    }

    /// <summary>
    /// The runtime settings of the server the game starts: no profile-guided re-JIT, whose instrumented code makes the
    /// silo's start some 70 ms slower and pays only on a busy server, which the game's is not.
    /// </summary>
    public static IReadOnlyDictionary<string, string> RuntimeSettings { get; } = new Dictionary<string, string> { ["DOTNET_TieredPGO"] = "0" };

    /// <summary>
    /// What the game hands the server: loopback, its records in the game's data folder, an end when idle, and the
    /// network settings file it follows (the network endpoint and discovery answer of a game that hosts, off until then).
    /// The loopback address is a named endpoint, not <c>--urls</c>, so that an endpoint the file adds comes beside it.
    /// </summary>
    public static IReadOnlyList<string> Arguments(Uri address, string folder, TimeSpan exitWhenIdle) =>
    [
        "--Kestrel:Endpoints:Loopback:Url=" + address.GetLeftPart(UriPartial.Authority),
        "--Network:SettingsFile=" + Path.Combine(folder, LanHosting.FileName),
        "--Records:DataDirectory=" + folder,
        "--Rooms:ExitWhenIdle=" + exitWhenIdle.ToString("c", CultureInfo.InvariantCulture),
        "--Logging:LogLevel:Rollaroo.Server=Information",
    ];

    private static bool ListensAt(string log, Uri address) =>
        ListeningLine().Matches(log).Any(match => Uri.TryCreate(match.Groups[1].Value, UriKind.Absolute, out var at) && at.Port == address.Port);

    /// <summary>The line that says why it ended: the unhandled exception's, or else its last line.</summary>
    private static string WhyItEnded(string log)
    {
        const string unhandled = "Unhandled exception. ";
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.FirstOrDefault(line => line.StartsWith(unhandled, StringComparison.Ordinal)) is { } exception)
        {
            return exception[unhandled.Length..];
        }

        return lines.Length > 0 ? lines[^1] : "it wrote nothing";
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"Rooms hub listening on (http://[^/\s]+)")]
    private static partial Regex ListeningLine();
}
