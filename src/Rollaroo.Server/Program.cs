/*
 * Builds the server from the command-line arguments, then runs it.
 */
using Rollaroo.Server;

RoomServer.Build(args).Run();
