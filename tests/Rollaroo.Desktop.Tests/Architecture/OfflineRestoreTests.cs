using System.Diagnostics;

namespace Rollaroo.Desktop.Tests.Architecture;

/// <summary>
/// A build with every package already cached needs no network: the repository's build settings, on a small project
/// whose one package is in the cache and whose only package source cannot be reached, restore with the audit's warning.
/// </summary>
public sealed class OfflineRestoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-offline-restore-").FullName;

    [Fact]
    public async Task A_restore_that_cannot_reach_the_vulnerability_data_warns_and_succeeds()
    {
        var repository = RepositoryRoot();
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json" })
        {
            File.Copy(Path.Combine(repository, file), Path.Combine(_folder, file));
        }

        // The package the engine itself uses, so it is in the cache wherever the game has been built.
        File.WriteAllText(Path.Combine(_folder, "Probe.csproj"), """
            <Project Sdk="Microsoft.NET.Sdk">
              <ItemGroup>
                <PackageReference Include="Microsoft.Extensions.Logging.Abstractions" />
              </ItemGroup>
            </Project>
            """);
        // Port 9 on loopback answers nothing, network or not.
        File.WriteAllText(Path.Combine(_folder, "nuget.config"), """
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="unreachable" value="https://127.0.0.1:9/v3/index.json" />
              </packageSources>
            </configuration>
            """);

        var (exitCode, output) = await DotnetAsync("restore", "--force-evaluate", Path.Combine(_folder, "Probe.csproj"));

        Assert.True(exitCode == 0, output);
        // The audit ran and said it could not: the warning stays, it only no longer fails the build.
        Assert.Contains("warning NU1900", output);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Rollaroo.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the tests run from inside the repository");
    }

    private static async Task<(int ExitCode, string Output)> DotnetAsync(params string[] arguments)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // A restore of its own, not a node of the test run's build.
        start.Environment.Remove("MSBuildExtensionsPath");
        start.Environment.Remove("MSBUILD_EXE_PATH");
        start.Environment.Remove("MSBuildSDKsPath");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(cancel.Token);
        return (process.ExitCode, await output + await errors);
    }
}
