using Huntlands.Launcher;

return LaunchCommandLine.Parse(args, options => GameLauncher.Run(options, Console.Out, Console.Error)).Invoke();
