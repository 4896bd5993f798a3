/*
 * Starts the game and returns the launcher's result as exit code.
 */
using QX.Desktop;

return GameLauncher.Launch(args, new GameEntry(), Console.Error);
