Console.Error.WriteLine("PackTool: not built yet");
return 1;
