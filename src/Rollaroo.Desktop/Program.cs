/*
 * Builds the command line around GameHost.Run; the invocation's result becomes the exit code.
 */
using Rollaroo.Desktop.Host;

namespace Rollaroo.Desktop;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Build(GameHost.Run).Parse(args).Invoke();
}
