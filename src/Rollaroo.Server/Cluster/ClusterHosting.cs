using Orleans.Serialization;
using System.Net;
using System.Text.Json;
using Orleans.Configuration;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;
using StackExchange.Redis;

namespace Rollaroo.Server.Cluster;

/// <summary>The node's silo, co-hosted with the hub: a cluster of one on loopback, or a node of the cluster on Redis.</summary>
public static class ClusterHosting
{
    public static void AddRoomCluster(this IHostApplicationBuilder builder)
    {
        var settings = builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(cluster =>
            {
                cluster.ClusterId = settings.Id;
                cluster.ServiceId = "rollaroo-rooms";
            });
            if (settings.IsClustered)
            {
                var address = settings.Address is { } named ? IPAddress.Parse(named) : null;
                silo.Configure<EndpointOptions>(endpoints =>
                {
                    endpoints.SiloPort = settings.SiloPort != 0 ? settings.SiloPort : FreePort.Take(IPAddress.Any);
                    endpoints.GatewayPort = settings.GatewayPort != 0 ? settings.GatewayPort : FreePort.Take(IPAddress.Any);
                    if (address is not null)
                    {
                        endpoints.AdvertisedIPAddress = address;
                    }
                });
                // A node that died is found out within seconds (two missed probes of a second or two each), so its rooms come
                // back elsewhere while their players' held places still wait for them.
                silo.Configure<ClusterMembershipOptions>(membership =>
                {
                    membership.ProbeTimeout = TimeSpan.FromSeconds(settings.ProbeSeconds);
                    membership.NumMissedProbesLimit = 2;
                });
                silo.UseRedisClustering(settings.Redis!);
                silo.AddRedisGrainStorage(RoomGrain.Storage, redis => redis.ConfigurationOptions = ConfigurationOptions.Parse(settings.Redis!));
            }
            else
            {
                // Nothing outside the process calls a lone node's grains, so it opens no gateway unless one is asked for.
                silo.UseLocalhostClustering(
                    settings.SiloPort != 0 ? settings.SiloPort : FreePort.Take(IPAddress.Loopback),
                    settings.GatewayPort,
                    serviceId: "rollaroo-rooms", clusterId: settings.Id);
                silo.AddMemoryGrainStorage(RoomGrain.Storage);
            }

            var json = new JsonSerializerOptions(JsonSerializerDefaults.General);
            json.Converters.Add(new RoomValueReaders.Json());
            silo.Services.AddSerializer(serializer => serializer.AddJsonSerializer(
                isSupported: type => type.Namespace == typeof(RoomValue).Namespace, jsonSerializerOptions: json));
        });
        SiloStart.StartInBackground(builder.Services);
        builder.Services.AddSingleton<NodeNotices>();
        builder.Services.AddSingleton(new StoredRooms(OutliveTheNode: settings.IsClustered));
    }
}
