using Huntlands.Launcher;

WindowsConsole.AttachToParent();
return LaunchCommandLine.Create(options => GameLauncher.Run(options, Console.Out, Console.Error))
    .Parse(args)
    .Invoke();
