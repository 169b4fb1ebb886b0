Console.Error.WriteLine("Game.Desktop: not built yet");
return 1;
