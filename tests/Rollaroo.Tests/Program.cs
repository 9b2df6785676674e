using Rollaroo.Tests.Engine;

namespace Rollaroo.Tests;

/// <summary>
/// The test assembly doubles as the helper process that tests about several processes start
/// (dotnet/runtime's RemoteExecutor does the same); the test runner itself never calls this.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => args switch
    {
        [SettingsWriter.Verb, var folder] => SettingsWriter.Run(folder),
        [SettingsWriter.KeysVerb, var folder, var prefix] => SettingsWriter.RunKeys(folder, prefix),
        _ => 1,
    };
}
