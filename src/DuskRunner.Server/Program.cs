using DuskRunner.Server.Hosting;

// A command that works on the store alone goes here: no host is built for it.
if (args.Length > 0 && args[0] == "admin") return await DuskRunner.Server.Admin.AdminCommand.RunAsync(args[1..]);
return await ServerCommand.RunAsync(args, Console.Out, Console.Error);
