using CommandLineSupport;
using PackTool;

// PackTool: content pipeline commands. Each command lives in its own folder; PackToolCommandLine lists them.
return CommandLines.Run(PackToolCommandLine.Create(), args, PackToolCommandLine.EXIT_USAGE);
