using Rollaroo.Server.Auth;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Server.Tests;

/// <summary>The built server beside the tests, run as a process of its own on a data folder.</summary>
internal static class ChildServer
{
    /// <summary>
    /// Starts it with the settings ("Section:Key=value") and waits until it listens. Its HTTP rate limits are
    /// <see cref="LiveServer.Unthrottled"/> unless a setting says otherwise; <paramref name="output"/> gets each line it writes.
    /// </summary>
    public static Task<ServerProcess> StartAsync(string dataDirectory, IEnumerable<string> settings, Action<string>? output = null) =>
        ServerProcess.StartAsync(
            ChildProgram.Assembly(Path.Combine(AppContext.BaseDirectory, "Rollaroo.Server.dll")).With(
                "--Records:DataDirectory=" + dataDirectory,
                "--Auth:PasswordIterations=" + AuthOptions.MinimumPasswordIterations,
                "--Logging:LogLevel:Default=Warning", "--Logging:Console:FormatterOptions:SingleLine=true"),
            new ServerStart { Settings = [.. LiveServer.Unthrottled.Select(argument => argument[2..]).Concat(settings)], Output = output });
}
