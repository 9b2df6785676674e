using System.Globalization;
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
        [SettingsWriter.KeysVerb, var folder, var prefix, var count, var patienceMs] => SettingsWriter.RunKeys(folder, prefix,
            int.Parse(count, CultureInfo.InvariantCulture), TimeSpan.FromMilliseconds(int.Parse(patienceMs, CultureInfo.InvariantCulture))),
        _ => 1,
    };
}
