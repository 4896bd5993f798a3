using QX.Desktop;

// The game's entry fills this seam once it exists; until then the demo scene shows what the engine draws.
IGameEntry entry = new DemoEntry();
return GameLauncher.Launch(args, entry, Console.Error);
