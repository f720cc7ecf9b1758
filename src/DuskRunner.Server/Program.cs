using DuskRunner.Server.Hosting;

// A command that works on the store alone goes before this line: no host is built for it.
return await ServerCommand.RunAsync(args, Console.Out, Console.Error);
