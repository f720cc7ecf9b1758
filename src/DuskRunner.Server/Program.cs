using DuskRunner.Server.Hosting;

if (args.Length > 0 && args[0] == "admin") { Environment.ExitCode = await DuskRunner.Server.Admin.AdminCommand.RunAsync(args[1..]); return; }

await using var app = await LeaderboardServer.CreateAsync(args);
await app.RunAsync();
