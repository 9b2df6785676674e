using Rollaroo.Server;
using Rollaroo.Server.Cluster;

WebApplication app;
try
{
    app = await RoomServer.StartAsync(() => RoomServer.Build(args));
}
catch (SharedSettingsMissing refusal)
{
    Console.Error.WriteLine(refusal.Message);
    return SharedSettingsMissing.ExitCode;
}

await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
