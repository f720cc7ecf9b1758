/*
 * Builds the server from its arguments, runs it until shutdown and disposes it.
 */
using DuskRunner.Server.Hosting;

await using var app = await LeaderboardServer.CreateAsync(args);
await app.RunAsync();
