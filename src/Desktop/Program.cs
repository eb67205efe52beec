/*
 * Passes Launcher.Run to LaunchCommand, whose result becomes the process exit code.
 */
using Desktop;
using Desktop.Cli;

return LaunchCommand.Run(args, Launcher.Run, Console.Out, Console.Error);
