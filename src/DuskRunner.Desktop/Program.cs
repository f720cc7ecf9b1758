return DuskRunner.Desktop.Cli.LaunchCommand.Run(args);
