/*
 * Hands the parsed command line to the game; the result is the exit status.
 */
using Huntlands.Launcher;

// Must precede parsing, which may already print help or errors.
WindowsConsole.AttachToParent();
return LaunchCommandLine.Parse(args, options => GameLauncher.Run(options, Console.Out, Console.Error)).Invoke();
