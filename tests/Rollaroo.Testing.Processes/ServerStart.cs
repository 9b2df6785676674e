namespace Rollaroo.Testing.Processes;

/// <summary>How a <see cref="ServerProcess"/> is started.</summary>
public sealed record ServerStart
{
    /// <summary>
    /// Settings of the server, "Section:Key=value", handed over as environment variables ("Section__Key"), so that a
    /// connection string stays off its command line.
    /// </summary>
    public IReadOnlyList<string> Settings { get; init; } = [];

    /// <summary>Environment variables of the runtime as they are, such as DOTNET_GCHeapHardLimit.</summary>
    public IReadOnlyDictionary<string, string> RuntimeVariables { get; init; } = new Dictionary<string, string>();

    /// <summary>Each line of the server's standard output as it writes it (its listening line too); on a pool thread.</summary>
    public Action<string>? Output { get; init; }

    /// <summary>Each line of the server's standard error as it writes it; on a pool thread.</summary>
    public Action<string>? Errors { get; init; }

    /// <summary>The server reads commands from its input and ends when it closes, which disposing does first.</summary>
    public bool StopsWhenInputCloses { get; init; }

    /// <summary>How long the server may take to start listening.</summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(30);

    internal Dictionary<string, string> EnvironmentVariables()
    {
        var variables = new Dictionary<string, string>(RuntimeVariables, StringComparer.Ordinal);
        foreach (var setting in Settings)
        {
            var split = setting.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0)
            {
                throw new ArgumentException($"A setting is \"Section:Key=value\", not \"{setting}\"", nameof(Settings));
            }

            variables[setting[..split].Replace(":", "__", StringComparison.Ordinal)] = setting[(split + 1)..];
        }

        return variables;
    }
}
