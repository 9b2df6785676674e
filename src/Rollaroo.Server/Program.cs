using Rollaroo.Server;
using Rollaroo.Server.Cluster;

WebApplication app;
try
{
    app = RoomServer.Build(args);
}
catch (SharedSettingsMissing refusal)
{
    Console.Error.WriteLine(refusal.Message);
    return SharedSettingsMissing.ExitCode;
}

app.Run();
return 0;
